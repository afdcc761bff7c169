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

    // A text that changes every frame (a clock) is written here instead of into a new string: the string
    // is made only when something reads Value, so a steady frame allocates nothing.
    private char[] chars = [];
    private int length;
    private bool pending;
    private string? written;

    /// <summary>
    /// The text shown: what was last given to <see cref="SetText"/>, unless <see cref="text"/> was assigned
    /// since. Reading it after a <see cref="SetText"/> makes the string once and stores it in <see cref="text"/>.
    /// </summary>
    public string Value
    {
        get
        {
            if (Buffered)
            {
                text = new string(chars, 0, length);
                written = text;
            }
            pending = false;
            return text ?? "";
        }
    }

    /// <summary>The characters shown, without making a string (the painter draws from this).</summary>
    public ReadOnlySpan<char> Chars => Buffered ? chars.AsSpan(0, length) : (text ?? "").AsSpan();

    /// <summary>True while the shown characters are in the buffer and <see cref="text"/> lags behind them.</summary>
    internal bool Buffered => pending && ReferenceEquals(text, written);

    /// <summary>
    /// Shows <paramref name="value"/>, copied into a buffer this text keeps; nothing is allocated unless the
    /// text grows past its longest so far. <see cref="text"/> catches up when <see cref="Value"/> is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(chars);
        length = value.Length;
        written = text;
        pending = true;
    }

    public override string ToString() => $"{base.ToString()} \"{Value}\"";
}
