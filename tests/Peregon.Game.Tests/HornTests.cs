/*
 * Checks how the horn's volume and playback follow its button, whether pressed by pointer or by
 * Space. Expected volumes are frames held times PerFrame, so the step counts hold only at the
 * frame rate given there. Most tests begin with Started; the last boots the rig itself, because it
 * also needs the state before the start.
 */
using Peregon.Engine;
using Peregon.Game.Content.Sounds;

namespace Peregon.Game.Tests;

public class HornTests
{
    /// <summary>Frames of 1/60 s: the horn's volume moves by 3 a second, 0.05 a frame.</summary>
    private const float PerFrame = 0.05f;

    private static RunRig Started()
    {
        var rig = RunRig.Boot();
        rig.H.Tap("start_button");
        rig.H.Step();
        return rig;
    }

    [Fact]
    public void Holding_the_horn_fades_it_in_over_a_third_of_a_second_and_releasing_fades_it_out_and_stops_it()
    {
        using var rig = Started();
        var horn = rig.HornPlayer;
        Assert.Same(CabSounds.Horn(), horn.clip);
        Assert.False(horn.IsPlaying);

        rig.H.PointerDown("horn_button");
        // Ten frames give 10 × 0.05 = 0.5, and the next ten reach 1.
        rig.H.Step(10);
        Assert.True(horn.IsPlayingClip);
        Approx.Equal(10 * PerFrame, horn.Volume, 1e-3f);
        rig.H.Step(10);
        Approx.Equal(1f, horn.Volume, 1e-3f);
        rig.H.Run(2f);
        // Held far beyond the fade, the volume must stop at exactly 1.
        Assert.Equal(1f, horn.Volume);
        Assert.True(horn.IsPlayingClip, "the horn sounds for as long as it is held");

        rig.H.PointerUp("horn_button");
        rig.H.Step(10);
        Approx.Equal(0.5f, horn.Volume, 1e-3f);
        Assert.True(horn.IsPlayingClip);
        // Ten frames would cover the remaining 0.5; the eleventh absorbs float rounding, so the
        // volume is exactly 0 and the player has stopped.
        rig.H.Step(11);
        Assert.Equal(0f, horn.Volume);
        Assert.False(horn.IsPlaying);
    }

    /// <summary>
    /// Both counts stay under the 20 frames of a full fade: 4 frames reach 0.2 and 12 reach 0.6.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void A_short_press_leaves_the_volume_under_1_and_the_release_fades_from_there(int frames)
    {
        using var rig = Started();
        var horn = rig.HornPlayer;
        rig.H.PointerDown("horn_button");
        rig.H.Step(frames);
        float reached = horn.Volume;
        Approx.Equal(frames * PerFrame, reached, 1e-3f);
        Assert.True(reached < 1f);

        rig.H.PointerUp("horn_button");
        rig.H.Step(2);
        Approx.Equal(reached - 2 * PerFrame, horn.Volume, 1e-3f);
        // With the two frames above, the fade gets two more than the rise took: from 0.2, four
        // would do and six are run.
        rig.H.Step(frames);
        Assert.Equal(0f, horn.Volume);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void Space_held_sounds_the_horn_like_a_finger_on_it()
    {
        using var rig = Started();
        var horn = rig.HornPlayer;
        rig.H.KeyDown(Key.Space);
        rig.H.Step(20);
        Approx.Equal(1f, horn.Volume, 1e-3f);
        Assert.True(horn.IsPlayingClip);
        rig.H.KeyUp(Key.Space);
        rig.H.Step(21);
        Assert.False(horn.IsPlaying);

        rig.H.Hold(Key.Space, 0.1f);
        Assert.True(horn.IsPlayingClip);
        // 0.1 s is 6 frames, so 0.3; the range allows one frame either way.
        Assert.InRange(horn.Volume, 0.25f, 0.35f);
    }

    [Fact]
    public void The_horn_is_silent_and_deaf_to_Space_while_its_button_is_away()
    {
        using var rig = RunRig.Boot();
        rig.H.Hold(Key.Space, 0.5f);
        Assert.False(rig.HornPlayer.IsPlaying, "no horn before the start");

        rig.StartUp();
        // Enabled by hand so that D3 can change to the station view, which hides the horn button
        // while Space is still down.
        rig.Button("station_view_button").interactable = true;
        rig.H.KeyDown(Key.Space);
        rig.H.Step(20);
        Assert.True(rig.HornPlayer.IsPlayingClip);
        rig.H.Key(Key.D3);
        Assert.False(rig.Obj("horn_button").ActiveSelf);
        Assert.False(rig.HornPlayer.IsPlaying, "a hidden horn falls silent");
        rig.H.KeyUp(Key.Space);
        rig.H.Step(5);

        rig.H.Key(Key.D1);
        rig.H.Step(5);
        Assert.False(rig.HornPlayer.IsPlaying, "a key let go while the horn was away does not sound it again");
    }
}
