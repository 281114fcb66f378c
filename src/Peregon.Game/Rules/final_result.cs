using Peregon.Engine;

namespace Peregon.Game.Rules;

/// <summary>
/// The end of the run. It waits disabled in the scene until the line builder places the turnaround
/// and enables it; the braking at the end marker, the grading and the result window come with the
/// end of the run.
/// </summary>
public class final_result : Component
{
}
