using System.Collections;
using System.Globalization;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Flow;

namespace Zelk.Game.UI;

/// <summary>Counts a currency counter from its old value to its new one.</summary>
public sealed class CountCoin : SceneSingleton<CountCoin>
{
    [NotCopied]
    private readonly Dictionary<Text, Routine> running = new();

    /// <summary>Starts counting <paramref name="text"/> from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public void StartCountCoin(int from, int to, float time, Text? text)
    {
        if (text is null)
        {
            return;
        }

        // A newer change takes the counter over, so it never ends on an older routine's value.
        if (running.TryGetValue(text, out Routine? previous))
        {
            StopRoutine(previous);
        }

        if (!IsActiveAndEnabled)
        {
            text.Value = Show(to);
            return;
        }

        running[text] = StartRoutine(ECountCoin(from, to, time, text));
    }

    /// <summary>
    /// Up to 100 steps of a hundredth of <paramref name="time"/>, in real time so a paused game's
    /// counter still counts; it always ends on <paramref name="to"/>.
    /// </summary>
    public IEnumerator ECountCoin(int from, int to, float time, Text text)
    {
        float t0 = Time.RealTimeSinceStart;
        var step = new WaitRealSeconds(time / 100f);
        for (int i = 0; i < 100 && Time.RealTimeSinceStart - t0 < time; i++)
        {
            yield return step;
            float k = Math.Clamp((Time.RealTimeSinceStart - t0) / time, 0f, 1f);
            text.Value = Show((int)(from + ((to - from) * k)));
        }

        text.Value = Show(to);
        running.Remove(text);
    }

    private static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
}
