using Peregon.Engine;

namespace Peregon.Game.Content.Ui;

/// <summary>Builders for screen layouts: canvases, panels, labels and buttons at the reference resolution.</summary>
public static class UiKit
{
    public static readonly Color Panel = new(0.08f, 0.1f, 0.13f, 0.86f);
    public static readonly Color Accent = new(0.93f, 0.23f, 0.2f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.97f);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.Create(name);
        var c = o.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return o;
    }

    /// <summary>The minimum width of a screen laid out to scale with the window's height: a 4:3 window's.</summary>
    public const float MinimumWidth = 1440;

    /// <summary>
    /// The canvas scales with the window's height (1080 units high), so panels keep their size against
    /// the view whatever the shape; a window narrower than 4:3 scales it down to keep it 1440 units wide.
    /// </summary>
    public static Canvas ScaleWithHeight(SceneObject canvas, float minimumWidth = MinimumWidth)
    {
        var c = canvas.GetComponent<Canvas>()!;
        c.matchWidthOrHeight = 1;
        c.minimumWidth = minimumWidth;
        return c;
    }

    /// <summary>A child with a rectangle placed at <paramref name="anchor"/> (its pivot too), offset and sized in reference units.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o;
    }

    /// <summary>A child stretched over its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Fill();
        return o;
    }

    public static Image Image(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Color color, Sprite? sprite = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Label Label(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string text,
        float fontSize = 32, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.fontSize = fontSize;
        l.alignment = alignment;
        l.bold = bold;
        l.color = color ?? Text;
        // What does not fit, even wrapped, ends in an ellipsis rather than running past the edge.
        l.ellipsis = true;
        return l;
    }

    /// <summary>A button with a background image and a caption as child 0; the key hint is shown after the caption.</summary>
    public static Button Button(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string caption,
        Key[]? keys = null, float fontSize = 30, Color? background = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.color = background ?? new Color(0.16f, 0.19f, 0.24f, 0.95f);
        var b = o.AddComponent<Button>();
        b.targetGraphic = img;
        b.shortcuts = keys ?? Array.Empty<Key>();
        var label = Fill(o, "Text").AddComponent<Label>();
        label.Text = caption;
        label.fontSize = fontSize;
        label.color = Text;
        label.bold = true;
        label.bestFit = true;
        label.ellipsis = true;
        if (b.shortcuts.Length > 0)
        {
            var hint = Rect(o, "Key", new Vec2(1, 1), new Vec2(-6, -4), new Vec2(size.y * 1.6f, size.y * 0.34f)).AddComponent<Label>();
            hint.Text = KeyName(b.shortcuts[0]);
            hint.fontSize = fontSize * 0.5f;
            hint.alignment = TextAnchor.UpperRight;
            hint.color = new Color(1, 1, 1, 0.55f);
            hint.wrap = false;
            hint.ellipsis = true;
        }
        return b;
    }

    /// <summary>
    /// Moves a button's background colour out of its picture into its tints: the picture is drawn white
    /// and each state's tint is the background times the usual tint of that state, so the button looks as
    /// before, while a colour set given to it later (a red, a blue) shows as that colour rather than
    /// darkened by the background under it.
    /// </summary>
    public static Button ColourInTints(Button b)
    {
        var img = (Image)b.targetGraphic!;
        Color background = img.color;
        img.color = Color.white;
        var block = ColorBlock.Default;
        block.normalColor = background * block.normalColor;
        block.highlightedColor = background * block.highlightedColor;
        block.pressedColor = background * block.pressedColor;
        block.selectedColor = background * block.selectedColor;
        block.disabledColor = background * block.disabledColor;
        b.colors = block;
        return b;
    }

    /// <summary>How a key is written on its button.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Enter => "Enter",
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };
}
