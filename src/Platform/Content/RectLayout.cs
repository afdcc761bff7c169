using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>
/// The <c>rect:</c> key of UI objects. Values land on the object's RectTransform by field name, found by
/// reflection so the loader does not depend on the UI code; the named anchors follow the UI's
/// convention of (0, 0) at the bottom left and (1, 1) at the top right.
/// </summary>
internal static class RectLayout
{
    public const string AnchorMin = "anchorMin";
    public const string AnchorMax = "anchorMax";
    public const string Pivot = "pivot";
    public const string AnchoredPosition = "anchoredPosition";
    public const string SizeDelta = "sizeDelta";

    public static readonly Type? RectTransformType = typeof(Component).Assembly.GetType("Terminus.Platform.UI.RectTransform");

    /// <summary>Rect values of objects made while no RectTransform type exists, so nothing written in a file is lost.</summary>
    internal static readonly ConditionalWeakTable<SceneObject, Dictionary<string, Vector2>> Pending = new();

    public static readonly IReadOnlyDictionary<string, (Vector2 min, Vector2 max)> Anchors = new Dictionary<string, (Vector2, Vector2)>
    {
        ["top-left"] = (new(0, 1), new(0, 1)),
        ["top"] = (new(0.5f, 1), new(0.5f, 1)),
        ["top-right"] = (new(1, 1), new(1, 1)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f)),
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f)),
        ["bottom-left"] = (new(0, 0), new(0, 0)),
        ["bottom"] = (new(0.5f, 0), new(0.5f, 0)),
        ["bottom-right"] = (new(1, 0), new(1, 0)),
        ["stretch"] = (new(0, 0), new(1, 1)),
        ["stretch-top"] = (new(0, 1), new(1, 1)),
        ["stretch-bottom"] = (new(0, 0), new(1, 0)),
        ["stretch-left"] = (new(0, 0), new(0, 1)),
        ["stretch-right"] = (new(1, 0), new(1, 1)),
    };

    /// <summary>Keys of <c>rect:</c>: the short ones and the RectTransform field they set.</summary>
    public static readonly IReadOnlyDictionary<string, string> Keys = new Dictionary<string, string>
    {
        ["position"] = AnchoredPosition,
        ["size"] = SizeDelta,
        ["pivot"] = Pivot,
        [AnchorMin] = AnchorMin,
        [AnchorMax] = AnchorMax,
        [AnchoredPosition] = AnchoredPosition,
        [SizeDelta] = SizeDelta,
    };

    public static FieldInfo? Field(string name) =>
        RectTransformType == null ? null : BindableType.Of(RectTransformType).Fields.GetValueOrDefault(name);

    /// <summary>Puts the values on the object's first RectTransform, adding one when it has none.</summary>
    public static void Apply(SceneObject obj, Dictionary<string, Vector2> values)
    {
        if (RectTransformType == null)
        {
            Pending.AddOrUpdate(obj, new Dictionary<string, Vector2>(values));
            return;
        }
        var rect = obj.GetComponent(RectTransformType) ?? obj.AddComponent(RectTransformType);
        foreach (var (name, value) in values) Field(name)!.SetValue(rect, value);
    }
}
