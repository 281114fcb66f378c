/*
 * Builds the front end's widgets by calling the shared UiKit builders and then restyling what they
 * return. Panels, buttons and a toggle's box and tick take the one rounded picture in sliced mode,
 * which stretches the middle and keeps the corners' shape at any size. Only constant colours and
 * anchor points are held here, so the builders can be called in any order. Caption depends on the
 * child order that Button works with: the caption is child 0.
 */
using Peregon.Engine;
using Peregon.Game.Content.Textures;

namespace Peregon.Game.Content.Ui;

/// <summary>The front end's shared look: backdrops, rounded panels and buttons, toggles with a box and a tick.</summary>
public static class FrontKit
{
    public static readonly Color PanelColour = new(0.06f, 0.07f, 0.1f, 0.92f);
    public static readonly Color ButtonColour = new Color32(3, 161, 255, 255);
    public static readonly Color QuietButton = new(0.17f, 0.19f, 0.24f, 0.96f);
    public static readonly Color Dim = new(0.74f, 0.78f, 0.84f);

    /// <summary>
    /// Fractions of the parent's size, x from the left and y from the bottom, so (0, 1) is the top
    /// left corner.
    /// </summary>
    public static readonly Vec2 Centre = new(0.5f, 0.5f), Left = new(0, 0.5f), Right = new(1, 0.5f);
    public static readonly Vec2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    /// <summary>A picture stretched over its whole parent, taking no taps.</summary>
    public static Image Backdrop(SceneObject parent, string name, Sprite sprite, Color? colour = null)
    {
        var img = UiKit.Fill(parent, name).AddComponent<Image>();
        img.sprite = sprite;
        // White is the neutral tint: without a colour the sprite shows as it was drawn.
        img.color = colour ?? Color.white;
        img.raycastTarget = false;
        return img;
    }

    public static Image Panel(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Color? colour = null)
    {
        var img = UiKit.Image(parent, name, anchor, position, size, colour ?? PanelColour, DepotPictures.RoundedPanel);
        img.type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded button with its caption (child 0, named <paramref name="captionName"/> when given) and its key.</summary>
    public static Button Button(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string caption, Key key,
        float fontSize = 34, Color? colour = null, string? captionName = null)
    {
        var b = UiKit.Button(parent, name, anchor, position, size, caption, new[] { key }, fontSize, colour ?? ButtonColour);
        var img = b.Object.GetComponent<Image>()!;
        img.sprite = DepotPictures.RoundedPanel;
        img.type = ImageType.Sliced;
        // Only the name changes, not the place among the children, so Caption still finds the
        // label by its index.
        if (captionName is not null) b.Object.Node.GetChild(0).Object.Name = captionName;
        var hint = b.Object.Node.Find("Key")?.Object.GetComponent<Label>();
        if (hint is not null)
        {
            // About half the caption's size but never under 18: a caption of 34 gives 17.68 and so
            // 18, one of 40 gives 20.8.
            hint.fontSize = Math.Max(18, fontSize * 0.52f);
            hint.color = new Color(1, 1, 1, 0.72f);
        }
        return b;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static Label Caption(Button b) => b.Object.Node.GetChild(0).Object.GetComponent<Label>()!;

    /// <summary>A toggle: a box with a tick, its caption to the right (returned), and its key at the far right.</summary>
    public static (Toggle toggle, Label caption) Toggle(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string caption, Key key,
        string captionName, float fontSize = 26)
    {
        var o = UiKit.Rect(parent, name, anchor, position, size);
        // A faint image over the whole row takes the taps; the box and tick are taken out of
        // raycasts below, so a tap on them lands here too.
        var hitArea = o.AddComponent<Image>();
        hitArea.color = new Color(1, 1, 1, 0.04f);
        var box = UiKit.Image(o, name + "_box", Left, new Vec2(8, 0), new Vec2(44, 44), new Color(0.9f, 0.93f, 0.96f, 1), DepotPictures.RoundedPanel);
        box.type = ImageType.Sliced;
        box.raycastTarget = false;
        var tick = UiKit.Image(box.Object, name + "_tick", Centre, Vec2.zero, new Vec2(28, 28), UiKit.Accent, DepotPictures.RoundedPanel);
        tick.type = ImageType.Sliced;
        tick.raycastTarget = false;
        var t = o.AddComponent<Toggle>();
        t.targetGraphic = hitArea;
        t.graphic = tick;
        t.shortcuts = new[] { key };
        // Starts off without calling the listeners, so building the toggle does not count as a
        // change by the player.
        t.SetIsOnWithoutNotify(false);
        // The caption starts at 66, clear of the box that ends at 8 + 44 = 52. The 140 taken off
        // the width covers those 66 and the key's 8 + 64 at the right, with 2 to spare.
        var label = UiKit.Label(o, captionName, Left, new Vec2(66, 0), new Vec2(size.x - 140, size.y), caption, fontSize, TextAnchor.MiddleLeft);
        label.bestFit = true;
        UiKit.Label(o, name + "_key", Right, new Vec2(-8, 0), new Vec2(64, size.y), UiKit.KeyName(key), 20, TextAnchor.MiddleRight, color: new Color(1, 1, 1, 0.6f));
        return (t, label);
    }
}
