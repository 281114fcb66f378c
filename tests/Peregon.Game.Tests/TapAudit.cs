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
