using System.Globalization;
using Peregon.Engine;

namespace Peregon.Game.Tests;

/// <summary>
/// What a player sees on screen and can work, and whether a finger at each control's middle reaches
/// it. A control is in sight when one of its graphics is drawn (not fully clear) in front of the
/// front-most backdrop: a drawn, tap-taking graphic over the whole screen, such as the route panel's
/// darkening, which deliberately puts everything behind it out of reach. Controls are the
/// interactable widgets and the pointer receivers (the horn); the look areas are clear, so they are
/// never in sight themselves. A window that is not over the whole screen (the result window) may be
/// named as a cover too: what it is drawn over, it hides on purpose.
/// </summary>
internal static class TapAudit
{
    /// <summary>The backdrop in front (if any), the controls in sight, and those the named window covers.</summary>
    public sealed record Seen(string? Backdrop, IReadOnlyList<Component> Controls, IReadOnlyList<Component> UnderWindow)
    {
        public IEnumerable<string> Names => Controls.Select(c => c.Object.Name);
    }

    private const float Clear = 0.01f;

    public static Seen InSight(Runtime rt, SceneObject? window = null)
    {
        var order = rt.Ui.BuildDrawOrder().ToList();
        var screen = new Rect(0, 0, rt.Screen.width, rt.Screen.height);
        int backdrop = -1;
        for (int i = order.Count - 1; i >= 0 && backdrop < 0; i--)
        {
            var g = order[i];
            if (g.raycastTarget && g.DrawColor.a > Clear && g.Rect is { } r && Covers(r.ScreenRect, screen)) backdrop = i;
        }
        int windowAt = window?.GetComponent<Graphic>() is { } wg ? order.IndexOf(wg) : -1;
        var windowRect = window?.GetComponent<UiRect>()?.ScreenRect;
        var controls = new List<Component>();
        var hidden = new List<Component>();
        for (int i = backdrop + 1; i < order.Count; i++)
        {
            var g = order[i];
            if (g.DrawColor.a <= Clear) continue;
            Component? control = Up<Selectable>(g.Object) is { } s ? (s.IsInteractable ? s : null) : Up<PointerReceiver>(g.Object);
            if (control is null || controls.Contains(control) || hidden.Contains(control)) continue;
            bool underWindow = i < windowAt && windowRect is { } wr && wr.Contains(control.Object.GetComponent<UiRect>()!.ScreenRect.center);
            (underWindow ? hidden : controls).Add(control);
        }
        return new Seen(backdrop < 0 ? null : Path(order[backdrop].Object), controls, hidden);
    }

    /// <summary>For every control in sight, what is wrong with a tap at its middle; empty when each one takes it.</summary>
    public static List<string> Problems(Runtime rt, Seen seen)
    {
        var problems = new List<string>();
        var screen = new Rect(0, 0, rt.Screen.width, rt.Screen.height);
        foreach (var c in seen.Controls)
        {
            var middle = c.Object.GetComponent<UiRect>()!.ScreenRect.center;
            string at = string.Create(CultureInfo.InvariantCulture, $"({middle.x:0}, {middle.y:0})");
            if (!screen.Contains(middle))
            {
                problems.Add($"\"{c.Object.Name}\" has its middle {at} off the {rt.Screen.width}x{rt.Screen.height} screen");
                continue;
            }
            var target = rt.Ui.TapAt(middle);
            Component? reached = c is PointerReceiver ? target.Receiver : target.Widget;
            if (ReferenceEquals(reached, c)) continue;
            string hit = target.Graphic is null ? "nothing" : $"\"{Path(target.Graphic.Object)}\"";
            problems.Add($"\"{c.Object.Name}\" at {at} is under {hit}");
        }
        return problems;
    }

    /// <summary>Pairs of controls in sight whose rectangles overlap: one would cover the other's edge.</summary>
    public static List<string> Overlaps(Seen seen)
    {
        var problems = new List<string>();
        var rects = seen.Controls.Select(c => (c, r: c.Object.GetComponent<UiRect>()!.ScreenRect)).ToList();
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                var o = Graphic.Intersect(a.r, b.r);
                if (o.width > 0.5f && o.height > 0.5f) problems.Add($"\"{a.c.Object.Name}\" {a.r} overlaps \"{b.c.Object.Name}\" {b.r}");
            }
        return problems;
    }

    /// <summary>
    /// Every label drawn on screen, laid out as the window lays it out (the shipped font's metrics), keeps
    /// its text inside its own rectangle and inside the panel or button it is on: wrapped, shrunk or
    /// shortened, never past an edge. A label under a clipping mask (the running line) scrolls inside it
    /// and is only held to its own rectangle.
    /// </summary>
    public static List<string> TextProblems(Runtime rt)
    {
        if (rt.TextMeasurer is null) return new List<string> { "no text measurer: the harness did not find the shipped font" };
        var problems = new List<string>();
        foreach (var g in rt.Ui.BuildDrawOrder())
        {
            if (g is not Label label || label.DrawColor.a <= Clear || label.PlainText.Trim().Length == 0) continue;
            var block = rt.Ui.Layout(label)!;
            var box = label.Rect!.ScreenRect;
            var text = Extent(block, label.alignment, box);
            string name = Path(label.Object);
            string said = label.PlainText.Length > 40 ? label.PlainText[..40] + "..." : label.PlainText;
            if (!Within(text, box)) problems.Add($"\"{name}\" (\"{said}\") needs {text} but has {box}");
            if (label.ClipRect is not null) continue;
            for (var n = label.Node.parent; n is not null; n = n.parent)
            {
                if (n.Object.GetComponent<Graphic>() is not { } holder || holder.Rect is not { } hr) continue;
                if (holder.Object.GetComponent<Canvas>() is not null) break;
                if (Covers(hr.ScreenRect, new Rect(0, 0, rt.Screen.width, rt.Screen.height))) break;
                if (!Within(text, hr.ScreenRect)) problems.Add($"\"{name}\" (\"{said}\") at {text} runs past \"{Path(holder.Object)}\" {hr.ScreenRect}");
                break;
            }
        }
        return problems;
    }

    /// <summary>
    /// Graphics drawn over the middle of the windscreen: the middle third of the width, above the lower
    /// band (the bottom third of the height, where the desk is).
    /// </summary>
    public static List<string> OverTheWindscreen(Runtime rt)
    {
        float w = rt.Screen.width, h = rt.Screen.height;
        var middle = new Rect(w / 3, 0, w / 3, h * 2 / 3);
        var problems = new List<string>();
        foreach (var g in rt.Ui.BuildDrawOrder())
        {
            if (g.DrawColor.a <= Clear || g.Rect is not { } r) continue;
            var shown = g.ClipRect is { } clip ? Graphic.Intersect(r.ScreenRect, clip) : r.ScreenRect;
            var o = Graphic.Intersect(shown, middle);
            if (o.width > 0.5f && o.height > 0.5f) problems.Add($"\"{Path(g.Object)}\" {shown} lies over the middle of the windscreen {middle}");
        }
        return problems;
    }

    private static Rect Extent(TextBlock block, TextAnchor alignment, Rect box)
    {
        float x = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.width - block.Width,
            _ => (box.width - block.Width) * 0.5f,
        };
        float y = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.height - block.Height,
            _ => (box.height - block.Height) * 0.5f,
        };
        return new Rect(box.x + x, box.y + y, block.Width, block.Height);
    }

    private static bool Within(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    private static bool Covers(Rect r, Rect screen) =>
        r.x <= screen.x + 1 && r.y <= screen.y + 1 && r.xMax >= screen.xMax - 1 && r.yMax >= screen.yMax - 1;

    private static T? Up<T>(SceneObject from) where T : Component
    {
        for (var n = from.Node; n is not null; n = n.parent)
        {
            var c = n.Object.GetComponent<T>();
            if (c is not null && c.Enabled) return c;
        }
        return null;
    }

    private static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var n = o.Node; n is not null; n = n.parent) parts.Add(n.Object.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
