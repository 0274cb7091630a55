using System.Text;

namespace Marshfang.Platform.UI;

/// <summary>Breaks text into lines that fit a width, at spaces (a word longer than the width gets a line of its own).</summary>
public static class TextLayout
{
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            var words = para.Split(' ');
            var line = new StringBuilder();
            foreach (var w in words)
            {
                if (line.Length == 0) { line.Append(w); continue; }
                var tryLine = line + " " + w;
                if (measure(tryLine) <= width) line.Append(' ').Append(w);
                else { lines.Add(line.ToString()); line.Clear().Append(w); }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
