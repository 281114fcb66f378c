using Peregon.Engine;
using Peregon.Game.Core;
using Peregon.Game.Depot;

namespace Peregon.Game;

/// <summary>
/// The values that live for a whole launch rather than a scene: the chosen train, the controller's
/// position, the look area's finger, the picture message's flags, the build settings the launch was
/// made with and the advertising bridge. They are kept by the runtime, one set per launch, and read
/// through the static names the game uses (<see cref="Control_angar.currentTrain"/> and the others),
/// which stand for the values of <see cref="Runtime.Current"/>. So each launch begins from the same
/// values, and launches running side by side in one process (the tests boot many at once) never see
/// each other's.
/// </summary>
public sealed class GameLaunch
{
    public string currentTrain = "81-717";
    public string controllerPosition = "N";
    public bool cmc;
    public bool hideMessageWithPic;
    public bool currentSecMsgState;

    /// <summary>The build settings of this launch: the ones current where its runtime was made, unless set since.</summary>
    internal BuildSettings buildSettings = BuildSettings.ForNewLaunch;

    /// <summary>The advertising bridge: whether <see cref="Publisher.AdManager.Bind"/> named this launch, its checked settings, and the bridge once made.</summary>
    internal bool bridgeBound;
    internal BuildSettings bridgeSettings = new();
    internal Publisher.AdManager? bridge;
}

public static class GameStatics
{
    /// <summary>The launch-wide values of <paramref name="runtime"/>.</summary>
    public static GameLaunch Of(Runtime runtime) => runtime.Launch<GameLaunch>();

    /// <summary>The launch-wide values of the runtime whose code is running (see <see cref="Runtime.Current"/>).</summary>
    public static GameLaunch Current => Of(Runtime.Current ?? throw new InvalidOperationException(
        "no runtime is running here, and the launch-wide values belong to one: boot the game, or make its runtime current, first"));

    public static void ResetForLaunch() => ResetForLaunch(CurrentRuntime);

    public static void ResetForLaunch(Runtime runtime)
    {
        Of(runtime).currentTrain = "81-717";
        ResetForRun(runtime);
    }

    /// <summary>
    /// The run's own values, set back each time the run scene is built, so a second run of a launch
    /// starts as the first did (the last run's end left the controller at "T3"). The chosen train
    /// stays: the depot opens again on it.
    /// </summary>
    public static void ResetForRun() => ResetForRun(CurrentRuntime);

    public static void ResetForRun(Runtime runtime)
    {
        var launch = Of(runtime);
        launch.controllerPosition = "N";
        launch.cmc = false;
        launch.hideMessageWithPic = false;
        launch.currentSecMsgState = false;
    }

    private static Runtime CurrentRuntime => Runtime.Current ?? throw new InvalidOperationException("no runtime is running here to reset the launch-wide values of");
}
