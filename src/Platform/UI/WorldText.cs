using System.Numerics;
using System.Text;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// A line of text placed in the 3D world (the licence plate). It reads correctly to a viewer looking
/// along the object's forward (+Z), centred on the object, <see cref="height"/> metres tall; it is
/// lit by nothing and hidden by what stands in front of it.
/// </summary>
public sealed class WorldText : Component, IRenderListItem
{
    /// <summary>Longest text kept; longer text is cut.</summary>
    public const int MaxLength = 64;

    public string text = "";

    /// <summary>Pixel size of the glyphs in the picture the text is drawn into (sharpness, not world size).</summary>
    public int fontSize = 64;

    public Color color = Color.Black;

    /// <summary>Height of a line in metres; the width follows the text.</summary>
    public float height = 0.1f;

    /// <summary>Optional plate behind the text (transparent: none).</summary>
    public Color background = Color.Clear;

    /// <summary>Draws both sides (the back shows the text mirrored).</summary>
    public bool doubleSided;

    private RenderRegistry? registry;

    int IRenderListItem.ListIndex { get; set; } = -1;

    /// <summary>The text as drawn: cut to <see cref="MaxLength"/>, control characters dropped.</summary>
    public string DisplayText => Clean(text);

    public static string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var sb = new StringBuilder(Math.Min(value.Length, MaxLength));
        foreach (var rune in value.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) continue;
            if (sb.Length + rune.Utf16SequenceLength > MaxLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    public Vector3 WorldPosition => Transform.Position;

    protected override void OnEnabled()
    {
        registry = RenderRegistry.Of(Scene);
        registry.WorldTexts.Add(this);
    }

    protected override void OnDisabled() => registry?.WorldTexts.Remove(this);
}
