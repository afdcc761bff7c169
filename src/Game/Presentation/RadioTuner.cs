using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>
/// The radio's station buttons: one of the four station sources plays, the others stop; the same button
/// again switches the radio off. The volume is <see cref="sesradyo"/>'s.
/// </summary>
public sealed class RadioTuner : Component
{
    public AudioSource[] stations = [];

    /// <summary>Shows the playing station's name.</summary>
    public Text? stationLabel;
    public string[] labels = [];
    public string offLabel = "RADIO OFF";

    /// <summary>The radio's strip on the screen (label, TUNE, volume), shown as the scene starts; optional.</summary>
    public SceneObject? strip;

    /// <summary>Index of the playing station, −1 when off.</summary>
    public int current = -1;

    protected override void OnFirstFrame()
    {
        strip?.SetActive(true);
        int start = current;
        current = -1;
        foreach (var s in stations) s?.Stop();
        if (start >= 0) SelectStation(start);
        else ShowLabel();
    }

    public void SelectStation(int index)
    {
        if (index == current || index < 0 || index >= stations.Length)
        {
            Off();
            return;
        }
        for (int i = 0; i < stations.Length; i++)
        {
            var s = stations[i];
            if (s == null) continue;
            if (i == index)
            {
                s.loop = true;
                s.Play();
            }
            else s.Stop();
        }
        current = index;
        ShowLabel();
    }

    /// <summary>The next station, or off after the last.</summary>
    public void NextStation() => SelectStation(current + 1 < stations.Length ? current + 1 : -1);

    public void Off()
    {
        foreach (var s in stations) s?.Stop();
        current = -1;
        ShowLabel();
    }

    private void ShowLabel()
    {
        if (stationLabel == null) return;
        stationLabel.text = current >= 0 && current < labels.Length ? labels[current] : offLabel;
    }
}
