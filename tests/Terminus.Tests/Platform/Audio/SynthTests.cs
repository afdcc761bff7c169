/*
 * Registers the synthesised clips in an asset registry and measures the samples of each named one:
 * equal data on a second registration, length, peak, and how the ends meet. The flag beside each
 * name picks the end check, seam for loops and near silence for one-shots.
 */
using Terminus.Platform.Audio;
using Terminus.Platform.Content;

namespace Terminus.Tests.Platform.Audio;

public class SynthTests
{
    public static TheoryData<string, bool> Clips => new()
    {
        { "engine_loop", true }, { "horn_0", false }, { "horn_1", false }, { "horn_2", false }, { "horn_3", false }, { "horn_4", false },
        { "air_brake", false }, { "alarm", true }, { "chime", false }, { "crash", false }, { "gear_shift", false },
        { "backing_up", true }, { "city_ambience", true }, { "button_click", false }, { "coin", false },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_repeatable_within_range_and_loops_without_a_seam(string name, bool loops)
    {
        var assets = new AssetRegistry();
        Synth.Register(assets);
        var clip = assets.Get<AudioClip>("clip", name);
        Assert.NotNull(clip);
        var again = new AssetRegistry();
        Synth.Register(again);
        // Two separate registries are filled, so the samples are compared across two registrations
        // and not with themselves.
        Assert.True(clip!.Data.SequenceEqual(again.Get<AudioClip>("clip", name)!.Data));

        var data = clip.Data;
        float peak = 0f, largestStep = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(data[i]));
            // The largest jump between neighbouring samples is the yardstick for the seam: if it
            // is 0.02, a loop's last and first samples may differ by up to 0.03.
            if (i > 0) largestStep = Math.Max(largestStep, Math.Abs(data[i] - data[i - 1]));
        }
        Assert.InRange(clip.Length, 0.05f, 10f);
        Assert.InRange(peak, 0.3f, 0.9f); // loud enough to hear, never at full scale
        if (loops) Assert.True(Math.Abs(data[0] - data[^1]) <= largestStep * 1.5f, $"seam jump {Math.Abs(data[0] - data[^1])}");
        else Assert.True(Math.Abs(data[0]) < 0.05f && Math.Abs(data[^1]) < 0.05f, "a one-shot starts and ends near silence");
    }
}
