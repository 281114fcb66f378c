using Peregon.Engine;

namespace Peregon.Game.Ambience;

/// <summary>
/// The light runner: keeps the light effect "angar_light_effect" one point ahead of the train's
/// front marker along nine fixed points; when the front passes the last one the light returns to
/// the first and the runner rests until <see cref="repointLight"/> re-arms it.
/// </summary>
public class light_effects : Component
{
    private const int LastPoint = 8;
    private const float LastPointX = 430.86f;

    /// <summary>The train's front marker.</summary>
    public Node? frontRadar;
    private Node? lightEffect;
    private bool canAproveEffects = true;
    private readonly Vec3[] lightPoints = new Vec3[9];
    private readonly Quat[] rotationPoints = { Quat.identity, Quat.identity };
    private int count = 0;

    public override void Start()
    {
        lightEffect = Runtime.Find("angar_light_effect")?.Node;
        Vec3 start = lightEffect?.position ?? Vec3.zero;
        float y0 = start.y, z0 = start.z;
        lightPoints[0] = new Vec3(192.99f, y0, z0);
        lightPoints[1] = new Vec3(202.16f, y0, z0);
        lightPoints[2] = new Vec3(211.14f, y0, z0);
        lightPoints[3] = new Vec3(220.16f, y0, z0);
        lightPoints[4] = new Vec3(229.25f, y0, z0);
        lightPoints[5] = new Vec3(238.33f, y0, z0);
        lightPoints[6] = new Vec3(398.37f, 16.36f, 13.85f);
        lightPoints[7] = new Vec3(418.53f, 16.36f, 13.85f);
        lightPoints[8] = new Vec3(LastPointX, 16.36f, 13.85f);
        rotationPoints[0] = Quat.identity;
        rotationPoints[1] = Quat.identity;
    }

    public override void Update()
    {
        if (!canAproveEffects || frontRadar is null || lightEffect is null) return;
        float f = frontRadar.position.x;

        if (count == 6) lightEffect.rotation = rotationPoints[1];

        if (f >= LastPointX)
        {
            lightEffect.position = lightPoints[0];
            lightEffect.rotation = rotationPoints[0];
            canAproveEffects = false;
        }

        if (count == LastPoint) return;
        if (f >= lightPoints[count].x)
        {
            count++;
            lightEffect.position = lightPoints[count];
        }
    }

    /// <summary>Re-arms the runner from the first point.</summary>
    public void repointLight()
    {
        canAproveEffects = true;
        count = 0;
    }
}
