using Peregon.Engine;
using Peregon.Game.Content.Meshes;

namespace Peregon.Game.Content.Trains;

/// <summary>
/// A plain two-car train of the right size, for runs before the real models are in the slots:
/// a car is 18 units long, its origin on the rails at the middle of the car, facing +x.
/// </summary>
public static class PlaceholderTrain
{
    public const float CarLength = 18f;

    public static SceneObject Car(Node slot, string name, bool cab)
    {
        var car = new SceneObject(name, slot);
        var b = new MeshBuilder();
        float half = CarLength / 2;
        b.Slot(0).Box(new Vec3(0, 2.0f, 0), new Vec3(CarLength, 2.6f, 2.7f));           // body
        b.Slot(1).Box(new Vec3(0, 2.35f, 0), new Vec3(CarLength - 1.2f, 0.9f, 2.72f));   // window band
        b.Slot(2).Box(new Vec3(-half + 3.2f, 0.45f, 0), new Vec3(2.6f, 0.7f, 2.2f));     // bogies
        b.Box(new Vec3(half - 3.2f, 0.45f, 0), new Vec3(2.6f, 0.7f, 2.2f));
        if (cab)
        {
            b.Slot(1).Box(new Vec3(half + 0.01f, 2.45f, 0), new Vec3(0.05f, 0.9f, 2.3f));  // windscreen
            b.Slot(3).Box(new Vec3(half + 0.02f, 1.2f, 0.8f), new Vec3(0.05f, 0.2f, 0.3f)); // headlights
            b.Box(new Vec3(half + 0.02f, 1.2f, -0.8f), new Vec3(0.05f, 0.2f, 0.3f));
        }
        var view = car.AddComponent<MeshView>();
        view.mesh = b.Build(name);
        view.materials = new Material?[]
        {
            new("placeholder_body") { color = new Color(0.2f, 0.45f, 0.75f) },
            new("placeholder_glass") { color = new Color(0.08f, 0.1f, 0.12f) },
            new("placeholder_bogie") { color = new Color(0.12f, 0.12f, 0.12f) },
            new("placeholder_lamp", Shaders.Unlit) { color = new Color(1f, 0.95f, 0.8f), emission = new Color(1f, 0.95f, 0.8f) },
        };
        return car;
    }
}
