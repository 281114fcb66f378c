/*
 * Splits a string holding b and color tags into runs of one style, scanning once from left to
 * right. Open colours sit on a stack and open bold tags in a counter, so closing a nested tag
 * brings back the outer style.
 */
namespace Peregon.Engine;

public static class RichText
{
    public static TextRun[] Parse(string text, bool baseBold)
    {
        if (text.IndexOf('<') < 0) return new[] { new TextRun(text, null, baseBold) };
        var result = new List<TextRun>();
        var colors = new Stack<Color>();
        int boldDepth = 0;
        var sb = new System.Text.StringBuilder();
        // Must run before a tag changes the style, since it stamps the gathered characters with
        // the style now in force.
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, baseBold || boldDepth > 0));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.SequenceEqual("b")) { Flush(); boldDepth++; i = close + 1; continue; }
                    // With no bold open, this tag falls through and is kept as plain text, as
                    // unknown tags are.
                    if (tag.SequenceEqual("/b") && boldDepth > 0) { Flush(); boldDepth--; i = close + 1; continue; }
                    if (tag.StartsWith("color=") && Color.TryParse(tag[6..].Trim('"'), out var c)) { Flush(); colors.Push(c); i = close + 1; continue; }
                    if (tag.SequenceEqual("/color") && colors.Count > 0) { Flush(); colors.Pop(); i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        // Text made of tags alone still yields one run, so the result is never empty.
        if (result.Count == 0) result.Add(new TextRun("", null, baseBold));
        return result.ToArray();
    }
}
