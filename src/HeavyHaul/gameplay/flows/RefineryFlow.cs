/*
 * Runs the refinery stop through state kept on gm: isConnect for the pipe, CodeLine for the typed
 * keys and fillTanker for a finished fill. PipeConnect hides its own button, and the button
 * returns only when TankerFill_fun reaches the full mark, which makes the next press the
 * disconnect. EnterValue starts that fill, which does not read the typed digits.
 */
using System.Collections;
using System.Globalization;
using HeavyHaul.Frame;
using HeavyHaul.Platform;
using static HeavyHaul.Frame.SceneObjects;
using static HeavyHaul.Gameplay.GamePlayManager;

namespace HeavyHaul.Gameplay;

/// <summary>The refinery: the pipe, the keypad of the amount and the tanker filling on its gauge.</summary>
internal sealed class RefineryFlow : GameplayFlow
{
    public RefineryFlow(GamePlayManager gm) : base(gm) { }

    internal void PipeConnect()
    {
        // The flag flips first, so the branches below act on the new state.
        gm.isConnect = !gm.isConnect;
        var holder = gm.Holder;
        if (gm.isConnect)
        {
            AnimEnable(holder?.oilPipe, true);
            scene.SetCaption(gm.connectButton, "DISCONNECT PIPE");
        }
        else
        {
            Hide(holder?.oilPipe);
            Show(holder?.oilPipe2);
            AnimEnable(holder?.oilPipe2, true);
            scene.SetCaption(gm.connectButton, "CONNECT PIPE");
        }
        SoundManager.Instance?.PlaySingleSFX(SoundType.tollPlazaSound);
        Hide(gm.connectButton);
    }

    /// <summary>A keypad key: digits 0..9, 10 for "*", 11 for "#".</summary>
    internal void EneterAmount(int i)
    {
        gm.CodeLine.Add(i);
        updatecode();
        Hide(gm.slider);
        // The third key arms the mark: 5, 0, # shows "5", then "50", and stays at "50" while the
        // mark appears.
        if (gm.CodeLine.Count > 2) Show(scene.KeypadReadyMark);
    }

    internal void clearAllCode()
    {
        // Clearing comes first, because updatecode leaves the display alone while more than two
        // entries are held.
        gm.CodeLine.Clear();
        updatecode();
    }

    /// <summary>Writes the first two keypad entries to the display; later entries only arm the ready mark.</summary>
    internal void updatecode()
    {
        if (gm.CodeLine.Count > 2) return;
        var sb = new System.Text.StringBuilder();
        foreach (var c in gm.CodeLine) sb.Append(c switch { 10 => "*", 11 => "#", _ => c.ToString(CultureInfo.InvariantCulture) });
        gm.currentsituationofcode = sb.ToString();
        SetText(gm.valueText, gm.currentsituationofcode);
    }

    internal void EnterValue()
    {
        SoundManager.Instance?.PlayHoronSFX(SoundType.oilRefnerySound);
        Show(gm.fillTankerImage);
        gm.StartCoroutine(TankerFill_fun());
        // fillTanker is set only at the end of a fill, so hiding the button is what prevents a
        // second press meanwhile.
        Hide(gm.enterButton);
    }

    /// <summary>The tanker fills frame by frame on the gauge; once full the pipe button comes back.</summary>
    internal IEnumerator TankerFill_fun()
    {
        if (gm.fillTanker) yield break;
        var fill = scene.TankerGaugeFill;
        var percent = scene.TankerGaugePercent;
        while (true)
        {
            float amount = 0f;
            // The step is per frame, not per second: from empty, about 248 frames pass the 0.99
            // mark, and a higher frame rate fills faster.
            if (fill is not null) { fill.fillAmount += 0.004f; amount = fill.fillAmount; }
            gm.fillValue = amount * 100f;
            SetText(percent, F0(gm.fillValue));
            // Without a gauge image the fill counts as finished on the first pass, so the pipe
            // button still comes back.
            if (fill is null || amount > 0.99f)
            {
                gm.fillTanker = true;
                SoundManager.Instance?.StopIndicator();
                SoundManager.Instance?.StopHoron();
                yield return new WaitForSeconds(0.5f);
                Show(gm.connectButton);
                Show(scene.TankerFullMark);
                yield break;
            }
            yield return null;
        }
    }
}
