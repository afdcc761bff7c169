namespace Terminus.Platform.UI;

/// <summary>
/// A text in its rectangle: wrapped at the rectangle's width, aligned by <see cref="alignment"/>. With
/// <see cref="bestFit"/> the size shrinks (down to <see cref="minSize"/>) until the text fits. Any Unicode
/// text is drawn; a glyph the font lacks shows as '?'.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Height of a line in canvas units.</summary>
    public int fontSize = 24;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public bool bestFit;
    public int minSize = 10;
    public int maxSize = 40;
    public float lineSpacing = 1f;

    /// <summary>Wrap lines at the rectangle's width; off, a long line runs past it.</summary>
    public bool wrap = true;

    /// <summary>The input field that edits this text while it has the focus (the painter draws its caret).</summary>
    internal InputField? editor;

    public override string ToString() => $"{base.ToString()} \"{text}\"";
}
