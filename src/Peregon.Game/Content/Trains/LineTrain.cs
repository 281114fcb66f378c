using Peregon.Engine;
using Peregon.Game.Content.Line;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// The train's node on its start place: the head car's slot, the trailing car's slot and, as
/// child 2, the front marker. The slots stay empty until the depot's hand-over moves the chosen
/// model's two cars into them, each as child 0.
/// </summary>
public static class LineTrain
{
    public const string Head = "start_position_head";
    public const string HeadSlot = "start_position_head_car";
    public const string TrailSlot = "start_position_car";
    public const string FrontMarker = "train_front_radar";

    public static LineTrainRefs Build(Scene scene)
    {
        var head = scene.Create(Head);
        head.Node.position = LineLayout.TrainStart;
        var headSlot = new SceneObject(HeadSlot, head);
        headSlot.Node.localPosition = new Vec3(0, -0.21f, 0);
        var trailSlot = new SceneObject(TrailSlot, head);
        trailSlot.Node.localPosition = new Vec3(-19.8f, -0.21f, 0);
        var front = new SceneObject(FrontMarker, head);
        front.Node.localPosition = new Vec3(LineLayout.FrontMarkerX, 0, 0);
        trailSlot.AddComponent<TrailingCarFollower>().head = head.Node;
        return new LineTrainRefs(head, headSlot.Node, trailSlot.Node, front.Node);
    }
}
