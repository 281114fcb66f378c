using Peregon.Engine;

namespace Peregon.Game.Ambience;

/// <summary>
/// The rotation marker: a car whose world x is exactly the marker's takes the rotation the marker
/// had when the scene started.
/// </summary>
public class rotation_point : Component
{
    public Node? firstCar;
    public Node? secondCar;
    private Quat rotationVal;

    public override void Start()
    {
        rotationVal = Node.rotation;
    }

    public override void Update()
    {
        float x = Node.position.x;
        if (firstCar is not null && x == firstCar.position.x) firstCar.rotation = rotationVal;
        if (secondCar is not null && x == secondCar.position.x) secondCar.rotation = rotationVal;
    }
}
