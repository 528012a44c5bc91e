using System.Text;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Breaks a line of text into lines no wider than a width, as the game's face draws them:
/// Latin text between words, Chinese between any two characters, but never before a closing
/// sign (，。) nor after an opening one (“（), so no line starts with a comma. A paragraph
/// that takes several lines is broken at the narrowest width that still gives that many, so
/// its lines come out about even and the last is not left with a character or two.
/// </summary>
public static class TextWrap
{
    public static List<string> Lines(string text, float fontSize, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var greedy = Fill(paragraph, fontSize, width);
            if (greedy.Count < 2)
            {
                lines.AddRange(greedy);
                continue;
            }
            var (narrow, wide) = (width / greedy.Count, width);
            for (var i = 0; i < 14 && wide - narrow > 0.5f; i++)
            {
                var mid = (narrow + wide) / 2;
                if (Fill(paragraph, fontSize, mid).Count <= greedy.Count) wide = mid;
                else narrow = mid;
            }
            lines.AddRange(Fill(paragraph, fontSize, wide));
        }
        return lines;
    }

    /// <summary>Each line as full as the width allows.</summary>
    private static List<string> Fill(string paragraph, float fontSize, float width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var piece in Pieces(paragraph))
        {
            var joined = line.ToString() + piece;
            if (line.Length > 0 && Width(joined.TrimEnd(), fontSize) > width)
            {
                lines.Add(line.ToString().TrimEnd());
                line.Clear();
                line.Append(piece.TrimStart());
            }
            else line.Append(piece);
        }
        lines.Add(line.ToString().TrimEnd());
        return lines;
    }

    /// <summary>
    /// How wide the game's face draws a line, in units at this size, erring a little wide: the
    /// face is drawn with its full height (ascent to descent) at the size, which makes its em
    /// about 0.85 of the size; Chinese characters fill the em, Latin letters about half of it.
    /// </summary>
    public static float Width(string text, float fontSize)
    {
        var em = 0f;
        foreach (var r in text.EnumerateRunes())
            em += r.Value switch
            {
                ' ' => 0.27f,
                'i' or 'j' or 'l' or 'f' or 't' or 'r' or 'I' or 'J' or '.' or ',' or ';' or ':' or '!' or '\'' or '|' or '(' or ')' => 0.36f,
                'm' or 'w' or 'M' or 'W' => 0.92f,
                < 0x80 when char.IsUpper((char)r.Value) => 0.72f,
                < 0x80 => 0.6f,
                _ => 1f,
            };
        return em * fontSize * 0.86f;
    }

    /// <summary>The text cut where a line may break; each piece keeps the space that follows it.</summary>
    private static IEnumerable<string> Pieces(string text)
    {
        var piece = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            piece.Append(c);
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            if (next == '\0') break;
            var breakAfter = c == ' ' && next != ' '
                || (Wide(c) || Wide(next)) && !Closing(next) && !Opening(c) && next != ' ' && c != ' ';
            if (!breakAfter) continue;
            yield return piece.ToString();
            piece.Clear();
        }
        if (piece.Length > 0) yield return piece.ToString();
    }

    private static bool Wide(char c) => c >= 0x2e80;
    private static bool Closing(char c) => "，。；：！？、）》」』”’,.;:!?)".Contains(c);
    private static bool Opening(char c) => "（《「『“‘(".Contains(c);
}
