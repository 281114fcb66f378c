using Peregon.Engine;
using Peregon.Game.Content.Line;

namespace Peregon.Testing.Drive;

/// <summary>
/// Watches a run from outside, frame by frame, and keeps what a report needs: how far the train's
/// front strays from the drawn track, which pieces were placed where and whether any car was on a
/// piece when it moved, and the stations the front passed.
/// </summary>
public sealed class DriveMonitor
{
    public sealed record Placement(string Piece, float X, float Z, long Frame, bool TrainOnIt);

    private readonly Runtime runtime;
    private readonly Node front;
    private readonly List<TrackPath> tracks = new();
    private readonly List<MeshView> trainBodies = new();
    private readonly (string name, Node node, float halfLength)[] pieces;
    private readonly Vec3[] lastPositions;
    private readonly Node? stopMarker;
    private bool beforeStop = true;

    private readonly Node trainRoot;

    public DriveMonitor(Runtime runtime, Node front, Node trainRoot)
    {
        this.runtime = runtime;
        this.front = front;
        this.trainRoot = trainRoot;
        runtime.FindComponents(tracks);
        var found = new List<(string, Node, float)>();
        foreach (var name in new[] { "station", "tunnelStreight", "tunnelWithTurn", "oborot" })
        {
            var o = FindAnywhere(name);
            if (o is null) continue;
            var mesh = o.GetComponent<MeshView>();
            found.Add((name, o.Node, mesh is null ? 0 : mesh.worldBounds.size.x / 2));
        }
        pieces = found.ToArray();
        lastPositions = new Vec3[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) lastPositions[i] = pieces[i].node.position;
        stopMarker = FindAnywhere("stopMarker")?.Node;
        nameBoard = FindAnywhere("stationNameText")?.GetComponent<WorldLabel>();
    }

    private readonly WorldLabel? nameBoard;
    private string boardText = "";

    private SceneObject? FindAnywhere(string name) => runtime.FindIncludingInactive(name);

    public float MaxTrackDeviation { get; private set; }
    public Vec3 WorstPlace { get; private set; }
    public int StationsPassed { get; private set; }
    public List<Placement> Placements { get; } = new();
    /// <summary>What the station's name board read at each station the front passed, as the train ran in.</summary>
    public List<string> StationNames { get; } = new();

    /// <summary>The x range the train's cars cover now.</summary>
    public (float min, float max) TrainSpan()
    {
        // The cars in the slots change at the hand-over, so they are gathered when asked.
        trainBodies.Clear();
        trainRoot.Object.GetComponentsInChildren(trainBodies);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var m in trainBodies)
        {
            if (!m.IsActiveAndEnabled || m.mesh is null) continue;
            var b = m.worldBounds;
            lo = MathF.Min(lo, b.min.x);
            hi = MathF.Max(hi, b.max.x);
        }
        return (lo, hi);
    }

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        Vec3 f = front.position;
        float best = float.MaxValue;
        foreach (var t in tracks)
        {
            if (!t.Object.ActiveInHierarchy) continue;
            float d = t.DistanceXZ(f);
            if (d < best) best = d;
        }
        if (best < float.MaxValue && best > MaxTrackDeviation)
        {
            MaxTrackDeviation = best;
            WorstPlace = f;
        }

        for (int i = 0; i < pieces.Length; i++)
        {
            Vec3 now = pieces[i].node.position;
            if (now == lastPositions[i]) continue;
            var (lo, hi) = TrainSpan();
            float oldLo = lastPositions[i].x - pieces[i].halfLength, oldHi = lastPositions[i].x + pieces[i].halfLength;
            bool on = hi >= oldLo && lo <= oldHi && pieces[i].halfLength > 0;
            Placements.Add(new Placement(pieces[i].name, now.x, now.z, runtime.Clock.frameCount, on));
            lastPositions[i] = now;
        }

        if (stopMarker is not null)
        {
            bool before = f.x < stopMarker.position.x;
            if (beforeStop && !before)
            {
                StationsPassed++;
                StationNames.Add(boardText);
            }
            beforeStop = before;
            // The board moves on to the next station as the front passes the stop marker, so the
            // name of this one is the one it read in the frames before.
            if (before && nameBoard is not null) boardText = nameBoard.Text;
        }
    }
}
