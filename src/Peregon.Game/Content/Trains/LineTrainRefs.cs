using Peregon.Engine;

namespace Peregon.Game.Content.Trains;

/// <summary>The train's node on the line: the head object, its two car slots and the front marker.</summary>
public sealed record LineTrainRefs(SceneObject Head, Node HeadSlot, Node TrailSlot, Node Front);
