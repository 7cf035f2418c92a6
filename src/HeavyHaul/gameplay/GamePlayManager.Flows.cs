/*
 * Gives the controller's forwarding methods the flow objects that do their work. Each property
 * creates its flow with this controller on first read and keeps it in the field beside it, so
 * later calls reach the same object and whatever state it has gathered. A flow no call has needed
 * is never built, and none of them outlives the controller's own fields. The forwarding methods in
 * the other parts of the class go through these properties.
 */
namespace HeavyHaul.Gameplay;

// The flows the controller forwards to, each made on first use, and the scene handles they share.
public sealed partial class GamePlayManager
{
    private SceneHandles? _scene;
    /// <summary>
    /// Open to the whole assembly, where the flow properties below are private to the controller;
    /// created on first read like them.
    /// </summary>
    internal SceneHandles Scene => _scene ??= new SceneHandles(this);

    private CabFlow? _cab;
    private CabFlow CabFlow => _cab ??= new(this);
    private PauseFlow? _pause;
    private PauseFlow PauseFlow => _pause ??= new(this);
    private CompletionFlow? _completion;
    private CompletionFlow CompletionFlow => _completion ??= new(this);
    private EventsFlow? _events;
    private EventsFlow EventsFlow => _events ??= new(this);
    private FuelFlow? _fuel;
    private FuelFlow FuelFlow => _fuel ??= new(this);
    private HelicopterFlow? _helicopter;
    private HelicopterFlow HelicopterFlow => _helicopter ??= new(this);
    private LevelStartFlow? _levelStart;
    private LevelStartFlow LevelStartFlow => _levelStart ??= new(this);
    private OpeningFlow? _opening;
    private OpeningFlow OpeningFlow => _opening ??= new(this);
    private MobileFlow? _mobile;
    private MobileFlow MobileFlow => _mobile ??= new(this);
    private ResetToRoadFlow? _reset;
    private ResetToRoadFlow ResetToRoadFlow => _reset ??= new(this);
    private TollFlow? _toll;
    private TollFlow TollFlow => _toll ??= new(this);
    private WashFlow? _wash;
    private WashFlow WashFlow => _wash ??= new(this);
    private RefineryFlow? _refinery;
    private RefineryFlow RefineryFlow => _refinery ??= new(this);
    private DeliveryFlow? _delivery;
    private DeliveryFlow DeliveryFlow => _delivery ??= new(this);
    private TrailerFlow? _trailer;
    private TrailerFlow TrailerFlow => _trailer ??= new(this);
    private CraneFlow? _crane;
    private CraneFlow CraneFlow => _crane ??= new(this);
    private CarTransportFlow? _carTransport;
    private CarTransportFlow CarTransportFlow => _carTransport ??= new(this);
}
