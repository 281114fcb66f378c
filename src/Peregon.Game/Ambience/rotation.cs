using Peregon.Engine;

namespace Peregon.Game.Ambience;

/// <summary>
/// The curve follower: while its object moves along a curve it turns the object about its own
/// vertical axis one step per whole unit travelled, so that it has turned about 90 degrees at the
/// end. Distance is measured as |x| + |z| of the world position, so steps come while the object moves
/// away from the world origin. It sets itself up each time the object is exactly at the start's x.
/// </summary>
public class rotation : Component
{
    public Node? wayPointStart;
    public Node? wayPointEnd;
    private Vec3 wayLength;
    private float resultLength;
    /// <summary>Degrees per step; 0 until the start point has been met.</summary>
    private float factRotation;
    private float currentTrainPos;
    private int calcPos;

    public override void Update()
    {
        Vec3 p = Node.position;
        if (wayPointStart is not null && p.x == wayPointStart.position.x)
        {
            calculatePoints();
            currentTrainPos = Measure(p);
        }

        calcPos = (int)(Measure(p) - currentTrainPos);
        if (calcPos == 1) goOneDgr();
    }

    /// <summary>Measures the curve and the turn of one step.</summary>
    public void calculatePoints()
    {
        if (wayPointStart is null || wayPointEnd is null) return;
        wayLength = wayPointEnd.position - wayPointStart.position;
        resultLength = MathF.Abs(wayLength.x) + MathF.Abs(wayLength.z);
        factRotation = 90f / resultLength;
    }

    /// <summary>Turns the object by one step about its own vertical axis.</summary>
    public void goOneDgr()
    {
        Node.localRotation = Node.localRotation * Quat.Euler(0, factRotation, 0);
        currentTrainPos = Measure(Node.position);
    }

    private static float Measure(Vec3 p) => MathF.Abs(p.x) + MathF.Abs(p.z);
}
