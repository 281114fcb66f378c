using Peregon.Engine;

namespace Peregon.Game.Frontend;

/// <summary>
/// The unloading scene "Out" (position 1 of the scene list): it unloads the run scene and, once that is
/// gone, loads the main menu.
/// </summary>
public class out_menu : Component
{
    public Label? unloadingText;

    public override void Start()
    {
        if (Scenes.IsLoaded("general")) Scenes.Unload("general");
        if (Lang.IsChinese(Settings) && unloadingText is not null) unloadingText.Text = "unloading...";
    }

    public override void Update()
    {
        if (!Scenes.IsLoaded("general")) Scenes.Load("menu");
    }
}
