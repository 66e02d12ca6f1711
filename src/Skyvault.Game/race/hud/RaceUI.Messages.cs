using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Game;

// The race message line: one message at a time; the others wait and are served newest first.
public partial class RaceUI
{
    /// <summary>How fast a message fades once its time is up (opacity per second).</summary>
    const float InfoFadeRate = 2f;

    /// <summary>Shows a message on the race line for <paramref name="time"/> seconds, or queues it when the line is busy.</summary>
    public void ShowRaceInfo(string info, float time, Color c)
    {
        var line = racingUI.raceInfo;
        if (!line) return;
        if (line!.text.Length == 0 && isActiveAndEnabled) StartCoroutine(RaceInfoRoutine(info, time, c));
        else raceInfos.Add(info);
    }

    IEnumerator RaceInfoRoutine(string info, float time, Color c)
    {
        var line = racingUI.raceInfo!;
        if (racingUI.InfoBack) racingUI.InfoBack!.SetActive(true);
        line.text = info;
        line.color = c with { a = 1f };
        yield return new WaitForSeconds(time);
        while (line && line.color.a > 0.01f)
        {
            var col = line.color;
            line.color = col with { a = col.a - InfoFadeRate * Time.deltaTime };
            yield return null;
        }
        if (!line) yield break;
        line.text = "";
        if (racingUI.InfoBack) racingUI.InfoBack!.SetActive(false);
        if (raceInfos.Count > 0)
        {
            string next = raceInfos[^1];
            raceInfos.RemoveAt(raceInfos.Count - 1);
            ShowRaceInfo(next, 2f, Color.White);
        }
    }
}
