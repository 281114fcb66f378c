using Peregon.Engine;
using Peregon.Game.Depot;

namespace Peregon.Game.Content.Ui;

/// <summary>What the depot screen built: the widgets and components the scene wires on and the tests look at.</summary>
public sealed class DepotScreenRefs
{
    public required SceneObject Root { get; init; }
    /// <summary>The depot sound player on the root: the hall's sound and the clicks.</summary>
    public required SoundPlayer Sound { get; init; }
    public required trains_rotator Carousel { get; init; }
    public required camera_position CameraSetup { get; init; }
    public required compl_camera_ctrl LookControl { get; init; }
    public required scroll_port ScrollPort { get; init; }
    public required Camera DepotCamera { get; init; }
    public required SceneObject Cover { get; init; }
    public required SceneObject RunUi { get; init; }
    public required SceneObject CamSetup { get; init; }
    public required Slider CamSlider { get; init; }
    public required Button SetUpButton { get; init; }
    public required Image SetUpImage { get; init; }
    public required Label SetUpText { get; init; }
    public required Button Selector { get; init; }
    public required Button CabEntry { get; init; }
    public required Button SaloonEntry { get; init; }
    public required Button CabBack { get; init; }
    public required Button SaloonBack { get; init; }
    public required Button Exit { get; init; }
    public required Button Next { get; init; }
    public required Button Prev { get; init; }
    public required Image Rating { get; init; }
    public required SceneObject TouchArea { get; init; }
}
