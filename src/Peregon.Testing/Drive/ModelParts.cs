using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Models;

namespace Peregon.Testing.Drive;

/// <summary>
/// The parts of the chosen model that the run works, found in the loaded scenes as the run finds
/// them: the head car by the model's object name, the parts on it by the names its cab gives them,
/// and the trailing car in the train's trailing slot once the hand-over has put it there.
/// </summary>
public sealed record ModelParts(SceneObject HeadCar, SceneObject? TrailingCar, SceneObject CabCamera, SceneObject SaloonCamera,
    SceneObject LeftDoors, SceneObject RightDoors, LightSource CabLight, LightSource HeadLight, SceneObject HeadLightGlow)
{
    public static ModelParts Of(GameHarness h, TrainModel m)
    {
        var rt = h.Runtime;
        var head = rt.FindIncludingInactive(m.ObjectName) ?? throw new InvalidOperationException($"no model object \"{m.ObjectName}\"");
        SceneObject Part(string name) => head.Node.FindDeep(name)?.Object ?? throw new InvalidOperationException($"{m.Id} has no \"{name}\"");
        var trailSlot = rt.FindIncludingInactive(GeneralScene.TrailSlot)?.Node;
        var trailing = trailSlot is { childCount: > 0 } ? trailSlot.GetChild(0).Object : null;
        return new ModelParts(head, trailing, Part(m.CabCamera), Part(m.SaloonCamera), Part(m.LeftDoors), Part(m.RightDoors),
            Part("cab_light").GetComponent<LightSource>()!, Part("head_light").GetComponent<LightSource>()!, Part("Plane (5)"));
    }
}
