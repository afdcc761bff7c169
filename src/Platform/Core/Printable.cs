using System.Text;

namespace Terminus.Platform.Core;

/// <summary>
/// Text from outside (the command line, file names) made safe for one line of a log or a terminal:
/// control characters are written as escapes (\n, \r, \t, \e, \u001b ...), so such text can neither
/// start a forged log line nor send the terminal commands.
/// </summary>
public static class Printable
{
    public static string Line(string text)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (!NeedsEscape(text[i])) continue;
            first = i;
            break;
        }
        if (first < 0) return text;
        var b = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                b.Append(c);
                continue;
            }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\x1b' => "\\e",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return b.ToString();
    }

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
}
