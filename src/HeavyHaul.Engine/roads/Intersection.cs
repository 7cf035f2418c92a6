using System.Numerics;

namespace HeavyHaul.Platform.Roads;

public enum SignalState { Red, Amber, Green }

/// <summary>
/// A junction with traffic lights. Its incoming roads are indexed 0.. clockwise by the direction they come
/// from, starting at north (+Z): on a plain crossroads 0 comes from the north, 1 from the east, 2 from the
/// south, 3 from the west. The lights give one road green at a time and cycle through the roads in index
/// order: green, amber, then a short all-red while the box clears. A road set green for good stays green and
/// every other road stays red.
/// </summary>
public sealed class Intersection
{
    public readonly string name;
    public readonly RoadNode node;
    public readonly List<IncomingRoad> roads = new();

    public float greenTime = 9f;
    public float amberTime = 2.5f;
    public float allRedTime = 2f;

    private int _current;
    private Phase _phase = Phase.Green;
    private float _timer;
    private bool _forGood;
    /// <summary>Bumped on every change of the lights; views compare it to redraw only on change.</summary>
    public int version { get; private set; }

    private enum Phase { Green, Amber, AllRed }

    internal Intersection(string name, RoadNode node)
    {
        this.name = name;
        this.node = node;
    }

    public int roadCount => roads.Count;
    /// <summary>The road whose turn it is (green, or amber on its way to red).</summary>
    public int currentRoad => _current;
    public bool isGreenForGood => _forGood;

    /// <summary>Starts the cycle part-way through so neighbouring junctions do not switch together.</summary>
    internal void Offset(float seconds)
    {
        float cycle = (greenTime + amberTime + allRedTime) * Math.Max(1, roads.Count);
        seconds %= cycle;
        while (seconds > 0 && !_forGood)
        {
            float step = Math.Min(seconds, 1f);
            Tick(step);
            seconds -= step;
        }
        version = 0;
    }

    public SignalState StateOf(int road)
    {
        if (road != _current) return SignalState.Red;
        return _phase switch
        {
            Phase.Green => SignalState.Green,
            Phase.Amber => SignalState.Amber,
            _ => SignalState.Red,
        };
    }

    /// <summary>Seconds left in the current phase (infinite once a road is green for good).</summary>
    public float TimeLeftInPhase => _forGood ? float.PositiveInfinity : _phase switch
    {
        Phase.Green => greenTime - _timer,
        Phase.Amber => amberTime - _timer,
        _ => allRedTime - _timer,
    };

    /// <summary>Gives <paramref name="road"/> green at once and keeps it so; the other roads stay red.
    /// Returns false for a road index this junction does not have.</summary>
    public bool SetGreenForGood(int road)
    {
        if ((uint)road >= (uint)roads.Count) return false;
        _forGood = true;
        _current = road;
        _phase = Phase.Green;
        _timer = 0;
        version++;
        return true;
    }

    public void Tick(float dt)
    {
        if (_forGood || roads.Count == 0 || dt <= 0) return;
        _timer += dt;
        while (true)
        {
            float limit = _phase switch { Phase.Green => greenTime, Phase.Amber => amberTime, _ => allRedTime };
            if (_timer < limit) break;
            _timer -= limit;
            switch (_phase)
            {
                case Phase.Green: _phase = Phase.Amber; break;
                case Phase.Amber: _phase = Phase.AllRed; break;
                default:
                    _phase = Phase.Green;
                    _current = (_current + 1) % roads.Count;
                    break;
            }
            version++;
        }
    }

    /// <summary>Index of the incoming road that a lane arrives on, or -1.</summary>
    public int RoadIndexOf(RoadLane lane)
    {
        for (int i = 0; i < roads.Count; i++)
            if (roads[i].lanes.Contains(lane)) return i;
        return -1;
    }

    public override string ToString() => $"{name} ({roads.Count} roads)";
}

/// <summary>One road arriving at an intersection, with its lanes that end there.</summary>
public sealed class IncomingRoad
{
    public readonly int index;
    public readonly RoadSegment road;
    /// <summary>Compass bearing, in degrees clockwise from north, of the direction the road comes from.</summary>
    public readonly float bearing;
    /// <summary>Unit horizontal direction from the junction centre out along this road.</summary>
    public readonly Vector3 direction;
    public readonly List<RoadLane> lanes = new();

    internal IncomingRoad(int index, RoadSegment road, float bearing, Vector3 direction)
    {
        this.index = index;
        this.road = road;
        this.bearing = bearing;
        this.direction = direction;
    }
}
