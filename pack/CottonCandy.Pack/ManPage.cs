using System.Text;
using CottonCandy.Platform.Desktop;

namespace CottonCandy.Pack;

/// <summary>
/// cotton-candy(6), made from the game's --help text so the two never drift: the help's first lines
/// give the name, each option line a tagged paragraph, the closing paragraph the exit status.
/// </summary>
public static class ManPage
{
    public const string Command = "cotton-candy";

    public static string Render(string version, string date)
    {
        var lines = DesktopOptions.Usage.ReplaceLineEndings("\n").Split('\n');
        var summary = lines[1].TrimEnd('.');
        var page = new StringBuilder();
        page.Append(".TH ").Append(Escape(Command.ToUpperInvariant())).Append(" 6 \"").Append(date).Append("\" \"Cotton Candy ").Append(Escape(version)).Append("\" \"Games\"\n");
        page.Append(".ad l\n");
        page.Append(".SH NAME\n").Append(Escape(Command)).Append(" \\- ").Append(Escape(char.ToLowerInvariant(summary[0]) + summary[1..])).Append('\n');
        page.Append(".SH SYNOPSIS\n.B ").Append(Escape(Command)).Append("\n[\\fIOPTION\\fR]...\n");
        page.Append(".SH DESCRIPTION\n").Append(Escape(lines[1])).Append('\n');
        page.Append("A game for young children: choose a shape, a stick and a flavour, spin the cotton candy, decorate it and eat it.\n");
        page.Append(".SH OPTIONS\n");
        var i = 2;
        for (; i < lines.Length && !lines[i].StartsWith("Exit", StringComparison.Ordinal); i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0) continue;
            var text = line.TrimStart();
            if (line.StartsWith("  -", StringComparison.Ordinal))
            {
                // The option and its argument, then two or more spaces, then what it does.
                var gap = text.IndexOf("  ", StringComparison.Ordinal);
                var term = gap < 0 ? text : text[..gap];
                page.Append(".TP\n").Append(Term(term)).Append('\n');
                if (gap >= 0) page.Append(Escape(text[gap..].Trim())).Append('\n');
            }
            else page.Append(".br\n").Append(Escape(text)).Append('\n');
        }
        page.Append(".SH \"EXIT STATUS\"\n");
        page.Append(Escape(string.Join(" ", lines[i..].Select(l => l.Trim()).Where(l => l.Length > 0)))).Append('\n');
        page.Append(".SH FILES\n");
        page.Append(".TP\n\\fI$XDG_DATA_HOME/cotton\\-candy\\fR (else \\fI~/.local/share/cotton\\-candy\\fR)\nsaved progress, the window's place and the pictures of the last candies\n");
        page.Append(".TP\n\\fI$XDG_STATE_HOME/cotton\\-candy/game.log\\fR (else \\fI~/.local/state/cotton\\-candy\\fR)\nthe log\n");
        page.Append(".TP\n\\fI$XDG_CACHE_HOME/cotton\\-candy/pictures\\fR (else \\fI~/.cache/cotton\\-candy/pictures\\fR)\nthe art as read at the last start, so that the next one is sooner; it may be deleted\n");
        return page.ToString();
    }

    /// <summary>"-h, --help" in bold, "--window WxH" with its argument in italics.</summary>
    static string Term(string term) => string.Join(" ", term.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(word => word.StartsWith('-') ? "\\fB" + Escape(word.TrimEnd(',')) + "\\fR" + (word.EndsWith(',') ? "," : "") : "\\fI" + Escape(word) + "\\fR"));

    /// <summary>Roff text: backslashes and hyphens escaped, no line read as a request.</summary>
    static string Escape(string text)
    {
        var escaped = text.Replace("\\", "\\e").Replace("-", "\\-");
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? "\\&" + escaped : escaped;
    }
}
