/*
 * Checks how a rect entry in scene YAML becomes RectTransform values. The theory loads one scene
 * per named anchor and reads two objects back through RectValues, which hides whether the values
 * live on a real component or in RectLayout.Pending.
 */
using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Core;

namespace Terminus.Tests.Platform.Content;

public class RectTests
{
    /// <summary>
    /// Rows hold a name with its expected anchorMin and anchorMax, y counted upward: top-left is
    /// (0, 1) for both, and stretch spans (0, 0) to (1, 1).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Anchors => new()
    {
        { "top-left", new(0, 1), new(0, 1) },
        { "center", new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { "bottom-right", new(1, 0), new(1, 0) },
        { "stretch", new(0, 0), new(1, 1) },
        { "stretch-top", new(0, 1), new(1, 1) },
        { "stretch-left", new(0, 0), new(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void The_rect_shorthand_sets_anchors_position_size_and_pivot(string anchor, Vector2 min, Vector2 max)
    {
        using var content = new ContentFixture();
        // With the $$ prefix single braces stay literal YAML, and only the doubled ones insert the
        // anchor.
        content.Scene("hud", $$"""
            format: 1
            name: hud
            objects:
              - name: NextButton
                rect: { anchor: {{anchor}}, position: [-90, 60], size: [150, 64], pivot: [0.5, 0] }
              - name: Panel
                rect: { anchor: center, anchorMax: [0.7, 0.9], sizeDelta: [10, 20] }
            """);
        content.Load("hud");
        var button = RectValues(content.Find("NextButton"));
        Assert.Equal((min, max), (button["anchorMin"], button["anchorMax"]));
        Assert.Equal((new Vector2(-90, 60), new Vector2(150, 64), new Vector2(0.5f, 0)), (button["anchoredPosition"], button["sizeDelta"], button["pivot"]));
        var panel = RectValues(content.Find("Panel"));
        // An anchor of center alone would give (0.5, 0.5) twice; the explicit anchorMax replaces
        // just the maximum.
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.7f, 0.9f), new Vector2(10, 20)), (panel["anchorMin"], panel["anchorMax"], panel["sizeDelta"]));
    }

    /// <summary>The values on the object's RectTransform, or those kept for it while the UI has no RectTransform type.</summary>
    private static Dictionary<string, Vector2> RectValues(SceneObject obj)
    {
        var type = RectLayout.RectTransformType;
        // An object without kept values yields an empty dictionary, so a lookup in the test then
        // throws and fails it.
        if (type == null) return RectLayout.Pending.TryGetValue(obj, out var pending) ? pending : new();
        var rect = obj.GetComponent(type) ?? throw new Xunit.Sdk.XunitException($"'{obj.Name}' has no RectTransform");
        return type.GetFields().Where(f => f.FieldType == typeof(Vector2)).ToDictionary(f => f.Name, f => (Vector2)f.GetValue(rect)!);
    }
}
