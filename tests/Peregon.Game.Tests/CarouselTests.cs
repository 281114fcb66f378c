/*
 * Drives the depot's train carousel with taps and keys and checks what the shown position governs:
 * arrows, captions, pictures, the published train name, the lock and the camera's viewpoint.
 * Positions run from 0 to 5 and index the same order everywhere, so Ids[p] is the name expected at
 * p. The lock state comes from stored keys, and the video unlock takes two steps: a tap that calls
 * the host, then an answer which the test sends by hand. Control_angar.currentTrain is static, so
 * it is read after each move rather than carried over.
 */
using Peregon.Engine;
using Peregon.Game.Depot;
using Peregon.Game.Publisher;

namespace Peregon.Game.Tests;

/// <summary>The train carousel: arrows and their captions, the interstitial count, locks and the video unlock, the depot camera.</summary>
public class CarouselTests
{
    /// <summary>
    /// The index is the carousel position; a change of order here shifts the expected captions of
    /// both neighbours as well.
    /// </summary>
    private static readonly string[] Ids = { "81-717", "81-760", "R143", "81-720", "81-707", "81-717.6" };

    [Fact]
    public void The_arrows_hide_at_their_ends_and_the_captions_at_the_ends_keep_their_last_text()
    {
        using var rig = DepotRig.Boot();
        var c = rig.Carousel;
        Assert.Equal(0, c.current_index);
        Assert.False(c.prev_btn!.ActiveSelf);
        Assert.True(c.next_btn!.ActiveSelf);
        Assert.Equal("81-760", c.next_btn_text!.Text);

        // Going right, the caption behind names the position just left, and the next arrow stays
        // visible up to 4 and goes at 5.
        for (int p = 1; p <= 5; p++)
        {
            rig.H.Key(Key.Right);
            Assert.Equal(p, c.current_index);
            Assert.Equal(Ids[p], Control_angar.currentTrain);
            Assert.Equal(Ids[p - 1], c.prev_btn_text!.Text);
            Assert.True(c.prev_btn.ActiveSelf);
            Assert.Equal(p < 5, c.next_btn.ActiveSelf);
        }
        // At 5 the next caption keeps the text it got at 4; the hidden arrow takes no tap or key.
        Assert.Equal("81-717.6", c.next_btn_text.Text);
        rig.H.Tap("next_btn");
        rig.H.Key(Key.Right);
        Assert.Equal(5, c.current_index);

        for (int p = 4; p >= 0; p--)
        {
            rig.H.Tap("prev_btn");
            Assert.Equal(p, c.current_index);
            Assert.Equal(Ids[p + 1], c.next_btn_text!.Text);
            Assert.Equal(p > 0, c.prev_btn.ActiveSelf);
            Assert.True(c.next_btn.ActiveSelf);
        }
        Assert.Equal("81-717", c.prev_btn_text!.Text);
        rig.H.Key(Key.Left);
        Assert.Equal(0, c.current_index);
    }

    [Fact]
    public void Every_fourth_arrow_tap_asks_for_an_interstitial()
    {
        using var rig = DepotRig.Boot();
        // Calls made while the depot boots are taken off, so that only the taps count.
        int start = rig.HostCalls("ChaPing");
        // Both directions count towards the same four: the fourth tap, a step back, brings the
        // first call and the eighth the second. The path 1, 2, 3, 2, 3, 4, 3, 2, 3 stays clear of
        // both ends, so each tap finds its arrow visible.
        string[] taps = { "next_btn", "next_btn", "next_btn", "prev_btn", "next_btn", "next_btn", "prev_btn", "prev_btn", "next_btn" };
        int[] expected = { 0, 0, 0, 1, 1, 1, 1, 2, 2 };
        for (int i = 0; i < taps.Length; i++)
        {
            rig.H.Tap(taps[i]);
            Assert.Equal(expected[i], rig.HostCalls("ChaPing") - start);
        }
        Assert.Equal(0, rig.HostCalls("OnPanelCha"));
    }

    [Fact]
    public void On_a_new_store_only_positions_1_3_and_5_are_locked_and_the_rest_never_read_a_key()
    {
        // Values that would lock any position that read them.
        using var rig = DepotRig.Boot(stored: s => { s.SetInt("lock0", 0); s.SetInt("lock2", 2); s.SetInt("lock4", 0); });
        var c = rig.Carousel;
        for (int p = 0; p <= 5; p++)
        {
            rig.Browse(p);
            bool locked = p is 1 or 3 or 5;
            Assert.Equal(locked, c.lock_image!.ActiveSelf);
            Assert.Equal(!locked, c.selector_btn!.ActiveSelf);
            Assert.Equal(!locked, c.cab_btn!.ActiveSelf);
            Assert.Equal(!locked, c.salon_btn!.ActiveSelf);
            // A locked model is still the one published.
            Assert.Equal(Ids[p], Control_angar.currentTrain);
            Assert.Same(c.raiting[p], c.raiting_img!.sprite);
            Assert.Same(c.cab_button_textures[p], c.cab_image!.sprite);
            Assert.Same(c.indoor_button_textures[p], c.indoor_img!.sprite);
            Assert.Equal(c.names[p], c.name_train!.Text);
            Assert.Equal(c.spds[p], c.max_spd!.Text);
        }
        // Browsing past a locked position only reads its key. A missing key already means locked,
        // and nothing is written until an unlock.
        Assert.False(rig.H.Settings.HasKey("lock1") || rig.H.Settings.HasKey("lock3") || rig.H.Settings.HasKey("lock5"));
    }

    /// <summary>
    /// Only the value 1 opens the lock: a missing key, 0 and other non-zero values such as 2 and -1
    /// all leave it shut.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void Only_a_stored_1_unlocks(int? stored, bool locked)
    {
        using var rig = DepotRig.Boot(stored: s => { if (stored is int v) s.SetInt("lock3", v); });
        rig.Browse(3);
        Assert.Equal(locked, rig.Carousel.lock_image!.ActiveSelf);
        Assert.Equal(!locked, rig.Carousel.selector_btn!.ActiveSelf);
    }

    [Fact]
    public void The_unlock_is_kept_for_the_position_shown_at_the_tap_and_refreshes_the_one_shown_when_the_video_ends()
    {
        using var rig = DepotRig.Boot();
        rig.Browse(1);
        rig.H.Tap("LockGvBtn");
        Assert.Contains("GameVideo", rig.H.Host.Calls);
        // Moving on before the host answers separates the position tapped, 1, from the position
        // shown, 3; without this move the two could not be told apart.
        rig.Browse(3);
        rig.H.Run(1);
        // No report, no unlock.
        Assert.False(rig.H.Settings.HasKey("lock1"));
        Assert.True(rig.Carousel.lock_image!.ActiveSelf);

        // The unlock hangs on this answer alone, so the test can look at the state before and
        // after it.
        rig.H.Host.Answer("AndroidObj", "GameVideoCallBack");
        rig.H.Step();
        Assert.Equal(1, rig.H.Settings.GetInt("lock1"));
        Assert.False(rig.H.Settings.HasKey("lock3"));
        // The refresh is for position 3, still locked, and publishes it.
        Assert.True(rig.Carousel.lock_image.ActiveSelf);
        Assert.Equal("81-720", Control_angar.currentTrain);

        rig.Browse(1);
        Assert.False(rig.Carousel.lock_image.ActiveSelf);
        Assert.True(rig.Carousel.selector_btn!.ActiveSelf);
    }

    [Fact]
    public void The_depot_camera_covers_a_tenth_of_the_way_each_frame_and_stops_on_the_viewpoint()
    {
        using var rig = DepotRig.Boot();
        var cam = rig.Carousel.main_camera!;
        // The camera must first rest on viewpoint 0, or the move from the boot would still be
        // mixed into the measured one.
        rig.H.RunUntil(() => cam.position == rig.Carousel.camera_pos[0], 10, "the first viewpoint");
        rig.H.Tap("next_btn");
        Vec3 target = new(1.79f, -1.18f, 2.68f);
        Quat targetRot = Quat.Euler(0, -53.014f, 0);
        Assert.Equal(target, rig.Carousel.camera_pos[1]);
        for (int i = 0; i < 5; i++)
        {
            Vec3 before = cam.position;
            rig.H.Step();
            // The step is a tenth of what is left, not of the whole way: after five frames 0.9 to
            // the fifth, about 59 percent, remains. Expecting from the camera's actual last place
            // keeps rounding from adding up over the frames.
            Vec3 expected = before + (target - before) * 0.1f;
            Assert.True((cam.position - expected).magnitude < 1e-4f, $"frame {i}: {cam.position} instead of {expected}");
        }
        // Tenths of the rest alone only creep closer, so reaching the viewpoint itself is checked
        // apart from the pace.
        rig.H.RunUntil(() => cam.position == target, 10, "the second viewpoint");
        Assert.True(Quat.Angle(targetRot, cam.rotation) < 0.05f);
        var (p, r) = (cam.position, cam.rotation);
        rig.H.Step(30);
        Assert.Equal(p.x, cam.position.x);
        Assert.Equal(p.z, cam.position.z);
        Assert.Equal(r, cam.rotation);
    }
}
