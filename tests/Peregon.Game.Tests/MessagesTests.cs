/*
 * Tests the message panels and the scrolling information bar by letting game time run and reading
 * texts, colours and positions. Panels and Bar each boot a RulesRig with just the parts their
 * tests need. Messages are requested through createMessage, where type 0 uses the text panel and
 * type 1 the picture panel. The text panel leaves by itself after its time, while the picture
 * panel waits for the static hideMessageWithPic flag. Most expected times follow from a fade of
 * 0.7 alpha per second up to about 0.78, a stand of ten seconds and a fade back down.
 */
using Peregon.Engine;
using Peregon.Game.Rules;

namespace Peregon.Game.Tests;

public class MessagesTests
{
    /// <summary>
    /// Length of one game frame in seconds, used to allow for a fade that overshoots its limit by a
    /// single step: 0.7 / 60 is about 0.012.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The start alpha lets a test begin with panels that are already opaque. One frame runs before
    /// the rig is returned, so requests reach panels that have been through an update.
    /// </summary>
    private static RulesRig Panels(float startAlpha = 0f)
    {
        var rig = RulesRig.Boot((r, s) => r.AddMessages(s, startAlpha));
        rig.H.Step();
        return rig;
    }

    /// <summary>
    /// Leaves out alpha on purpose, since the fades change it while the colour itself has to stay.
    /// </summary>
    private static void AssertRgb(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }

    /// <summary>
    /// The kind strings are matched as written here, "allert" with two l's included. "allert" and
    /// "fine" share red and differ only in their symbol.
    /// </summary>
    [Theory]
    [InlineData("allert", "!", 255, 0, 0)]
    [InlineData("info", "i", 0, 160, 255)]
    [InlineData("bonus", "C+", 0, 255, 33)]
    [InlineData("fine", "C-", 255, 0, 0)]
    public void Each_kind_shows_its_symbol_in_its_colour(string kind, string symbol, byte r, byte g, byte b)
    {
        var rig = Panels();
        rig.Messages.createMessage(kind, "Текст", 0);
        rig.H.Step();

        Assert.True(rig.TextPanel.ActiveSelf);
        Assert.Equal(symbol, rig.Symbol.Text);
        AssertRgb(new Color32(r, g, b, 255), rig.Symbol.color);
        Assert.Equal("Текст", rig.MessageText.Text);
        Assert.False(rig.PicturePanel.ActiveSelf);
    }

    /// <summary>
    /// These miss the known kinds by letter case, by spelling or by having no content. None of them
    /// may throw or keep the text from changing.
    /// </summary>
    [Theory]
    [InlineData("Info")]
    [InlineData("alert")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_kind_shows_its_text_under_the_symbol_before_it(string? kind)
    {
        var rig = Panels();
        // Sets a symbol and colour that can be recognised, so it shows that the second request
        // leaves both as they were.
        rig.Messages.createMessage("bonus", "first", 0);
        rig.H.Step();
        rig.Messages.createMessage(kind!, "second", 0);
        rig.H.Step();

        Assert.Equal("second", rig.MessageText.Text);
        Assert.Equal("C+", rig.Symbol.Text);
        AssertRgb(new Color32(0, 255, 33, 255), rig.Symbol.color);
    }

    /// <summary>
    /// Only types 0 and 1 lead to a panel. Any other value must leave both panels, their texts and
    /// the static state alone.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Another_type_changes_nothing(int type)
    {
        var rig = Panels();
        rig.Messages.createMessage("info", "nothing", type);
        // Two seconds would be long enough for a full fade-in, so a panel that had wrongly started
        // would be visible by now.
        rig.H.Run(2f);

        Assert.False(rig.TextPanel.ActiveSelf);
        Assert.False(rig.PicturePanel.ActiveSelf);
        Assert.Equal("", rig.MessageText.Text);
        Assert.Equal("", rig.PictureText.Text);
        Assert.Equal(0f, rig.TextBack.color.a);
        Assert.False(message_creator.currentSecMsgState);
    }

    [Fact]
    public void The_text_message_fades_in_in_about_a_second_and_a_tenth()
    {
        var rig = Panels();
        rig.Messages.createMessage("info", "hello", 0);
        rig.H.Run(1.0f);

        float a = rig.TextBack.color.a;
        // At 0.7 per second, one second gives about 0.70.
        Assert.InRange(a, 0.69f, 0.71f);
        // The fade makes the background black and takes the parts along at its alpha, keeping their colours.
        Assert.Equal(new Color(0, 0, 0, a), rig.TextBack.color);
        Assert.Equal(a, rig.Symbol.color.a);
        Assert.Equal(a, rig.MessageText.color.a);
        AssertRgb(new Color(0.9f, 0.9f, 0.2f), rig.MessageText.color);

        rig.H.Run(0.15f);
        // The fade needs 0.78 / 0.7, about 1.11 seconds, and 1.15 have passed. The background
        // stops at the first step at or above 0.78, so it can lie at most one frame's step higher.
        Assert.InRange(rig.TextBack.color.a, 0.78f, 0.78f + 0.7f * Frame);
        // Once the fade-in is over, the symbol and text jump to full alpha while the background
        // stays see-through.
        Assert.Equal(1f, rig.Symbol.color.a);
        Assert.Equal(1f, rig.MessageText.color.a);
    }

    [Fact]
    public void The_text_message_stands_for_ten_seconds_then_fades_out_and_hides()
    {
        var rig = Panels();
        rig.Messages.createMessage("fine", "штраф", 0);
        rig.H.Run(1.2f);
        float full = rig.TextBack.color.a;
        Assert.True(full >= 0.78f);

        // That makes 11.0 seconds, just short of the 11.1 at which the ten-second stand ends, so
        // the alpha must not have moved at all.
        rig.H.Run(9.8f);
        Assert.Equal(full, rig.TextBack.color.a);
        Assert.True(rig.TextPanel.ActiveSelf);

        // At 11.5 seconds the panel has been fading for about 0.4 seconds and has lost roughly
        // 0.27.
        rig.H.Run(0.5f);
        Assert.InRange(rig.TextBack.color.a, 0.1f, full - 0.2f);
        Assert.True(rig.TextPanel.ActiveSelf);

        // At 12.5 seconds the fade-out, due to end at about 12.2, is over.
        rig.H.Run(1.0f);
        Assert.False(rig.TextPanel.ActiveSelf);
        Assert.Equal(new Color(0, 0, 0, 0), rig.TextBack.color);
        Assert.Equal(0f, rig.Symbol.color.a);
        Assert.Equal(0f, rig.MessageText.color.a);
        // Hiding clears the alphas but not the text, so leftover text does not mean that a message
        // is showing.
        Assert.Equal("штраф", rig.MessageText.Text);
    }

    [Fact]
    public void A_message_asked_for_every_frame_stays_and_fades_ten_seconds_after_the_last_request()
    {
        var rig = Panels();
        // 900 frames are 15 seconds, longer than the stand, so the message lives on only because
        // each request renews it. The repeats must not restart the fade either.
        for (int i = 0; i < 15 * 60; i++)
        {
            rig.Messages.createMessage("allert", "держать", 0);
            rig.H.Step();
        }
        float full = rig.TextBack.color.a;
        Assert.True(full >= 0.78f);

        rig.H.Run(9.9f);
        Assert.Equal(full, rig.TextBack.color.a);
        // 11.3 seconds after the last request, past the ten of the stand and the 1.1 of the
        // fade-out.
        rig.H.Run(1.4f);
        Assert.False(rig.TextPanel.ActiveSelf);
    }

    [Fact]
    public void A_second_message_replaces_the_first_at_once_and_restarts_the_ten_seconds()
    {
        var rig = Panels();
        rig.Messages.createMessage("allert", "first", 0);
        rig.H.Run(6f);
        rig.Messages.createMessage("bonus", "second", 0);
        // Read without a step in between: text and symbol change inside the call itself.
        Assert.Equal("second", rig.MessageText.Text);
        Assert.Equal("C+", rig.Symbol.Text);

        // The first request alone would have gone at about 12.2 s.
        rig.H.Run(9.5f);
        // At 15.5 seconds the second message, requested at 6, still has half a second to stand.
        Assert.True(rig.TextPanel.ActiveSelf);
        Assert.True(rig.TextBack.color.a >= 0.78f);
        rig.H.Run(1.8f);
        Assert.False(rig.TextPanel.ActiveSelf);
    }

    [Fact]
    public void A_request_during_the_fade_out_fades_back_in_from_where_it_was()
    {
        var rig = Panels();
        rig.Messages.createMessage("info", "one", 0);
        // Fade-in, stand and about half a second of the fade-out, which leaves the background near
        // 0.4.
        rig.H.Run(1.2f + 10f + 0.5f);
        float faded = rig.TextBack.color.a;
        Assert.InRange(faded, 0.3f, 0.6f);

        rig.Messages.createMessage("info", "two", 0);
        rig.H.Step();
        // One frame adds a single step to the faded value, so the fade turns round where it is and
        // does not start again from 0.
        Assert.Equal(faded + 0.7f * Frame, rig.TextBack.color.a, 4);
        rig.H.Run(0.7f);
        Assert.True(rig.TextBack.color.a >= 0.78f);
        rig.H.Run(9f);
        Assert.True(rig.TextPanel.ActiveSelf);
    }

    [Fact]
    public void An_opaque_panel_is_fully_visible_from_its_first_request()
    {
        // An alpha of 1 is already above the 0.78 limit, so there is nothing to fade in and the
        // background keeps its 1 until the ten seconds are over.
        var rig = Panels(startAlpha: 1f);
        rig.Messages.createMessage("info", "at once", 0);
        rig.H.Step();
        Assert.True(rig.TextPanel.ActiveSelf);
        Assert.Equal(1f, rig.TextBack.color.a);
        Assert.Equal(1f, rig.MessageText.color.a);
        rig.H.Run(10.5f);
        Assert.True(rig.TextBack.color.a < 1f);
    }

    [Fact]
    public void The_picture_message_stays_until_it_is_asked_to_go()
    {
        var rig = Panels();
        rig.Messages.createMessage("info", "Внимание!", 1);
        // The state flag is set by the call itself, before any frame has run.
        Assert.True(message_creator.currentSecMsgState);
        rig.H.Run(1.0f);
        Assert.InRange(rig.PictureBack.color.a, 0.69f, 0.71f);
        Assert.Equal(rig.PictureBack.color.a, rig.Picture.color.a);
        Assert.Equal(rig.PictureBack.color.a, rig.PictureText.color.a);
        AssertRgb(new Color(1, 0.5f, 0.5f), rig.Picture.color);

        // Three times the text panel's stand, to show that no timer is at work here.
        rig.H.Run(30f);
        Assert.True(rig.PicturePanel.ActiveSelf);
        Assert.Equal("Внимание!", rig.PictureText.Text);
        Assert.Equal(1f, rig.Picture.color.a);
        Assert.Equal(1f, rig.PictureText.color.a);
        Assert.True(message_creator.currentSecMsgState);
        Assert.False(rig.TextPanel.ActiveSelf);

        message_creator.hideMessageWithPic = true;
        rig.H.Run(0.5f);
        // Half a second into the fade-out the panel is still up and still counts as showing; the
        // flag drops only when it is gone.
        Assert.True(rig.PicturePanel.ActiveSelf);
        Assert.True(message_creator.currentSecMsgState);
        rig.H.Run(1.0f);
        Assert.False(rig.PicturePanel.ActiveSelf);
        Assert.False(message_creator.currentSecMsgState);
        // The end of the fade also takes back the hide request, so that it does not carry over to
        // the next picture message.
        Assert.False(message_creator.hideMessageWithPic);
        Assert.Equal(0f, rig.Picture.color.a);
        Assert.Equal(0f, rig.PictureText.color.a);
        // The background keeps the last fade step: black at or just under 0.
        Assert.InRange(rig.PictureBack.color.a, -0.7f * Frame, 0f);
        Assert.Equal(0f, rig.PictureBack.color.r);
    }

    [Fact]
    public void A_picture_request_during_its_fade_out_cancels_the_hide()
    {
        var rig = Panels();
        rig.Messages.createMessage("info", "first", 1);
        rig.H.Run(1.5f);
        message_creator.hideMessageWithPic = true;
        rig.H.Run(0.5f);
        float faded = rig.PictureBack.color.a;
        // Confirms that the fade-out is under way; otherwise the new request would have nothing to
        // cancel.
        Assert.True(faded < 0.78f);

        rig.Messages.createMessage("info", "again", 1);
        // The request clears the flag at once, without waiting for a frame.
        Assert.False(message_creator.hideMessageWithPic);
        rig.H.Run(5f);
        Assert.True(rig.PicturePanel.ActiveSelf);
        Assert.True(rig.PictureBack.color.a >= 0.78f);
        Assert.Equal("again", rig.PictureText.Text);
        Assert.True(message_creator.currentSecMsgState);
    }

    /// <summary>
    /// Unlike Panels this runs no frame, so the bar is still at its starting place and game time
    /// can be compared directly with the scroll times.
    /// </summary>
    private static RulesRig Bar()
    {
        var rig = RulesRig.Boot((r, s) => r.AddBar(s));
        return rig;
    }

    [Fact]
    public void The_bar_scrolls_the_station_text_off_then_shows_the_clock_for_seven_seconds()
    {
        var rig = Bar();
        rig.H.Step();
        // The text starts at 300 and moves left by 50 units a second, so one frame takes off about
        // 0.83.
        Assert.Equal(300f - 50f / 60f, rig.BarX, 3);

        // With the frame already run this is 5.017 seconds, which puts the bar at about 49.2.
        rig.H.Run(5f);
        Assert.Equal(300f - 50f * (5f + 1f / 60f), rig.BarX, 1);
        Assert.Equal(RulesRig.SceneBarText, rig.BarLabel.Text);

        // 500 units at 50 per second: the text has left the bar (pivot half a width past the left edge) after 10 s.
        rig.H.RunUntil(() => rig.BarLabel.Text != RulesRig.SceneBarText, 6f, "the clock");
        Assert.InRange(rig.H.GameSeconds, 9.95f, 10.1f);
        Assert.Equal(rig.Clock.currentTime, rig.BarLabel.Text);
        Assert.Matches(@"^12:00:\d\d$", rig.BarLabel.Text);
        // The clock stands in the middle of the bar (local x 0), still.
        Assert.Equal(200f, rig.BarX, 3);
        // Three of the seven seconds pass; the place must hold while the label goes on following
        // the running clock.
        rig.H.Run(3f);
        Assert.Equal(200f, rig.BarX, 3);
        Assert.Equal(rig.Clock.currentTime, rig.BarLabel.Text);

        rig.H.RunUntil(() => rig.BarLabel.Text == RulesRig.SceneBarText, 5f, "the station text again");
        // Ten seconds of scrolling and seven of clock make about 17.
        Assert.InRange(rig.H.GameSeconds, 16.9f, 17.2f);
        Assert.Equal(300f, rig.BarX, 3);
        // One more frame shows that the text is moving again and not merely back in place.
        rig.H.Step();
        Assert.True(rig.BarX < 300f);
    }

    [Fact]
    public void A_new_station_text_during_the_clock_is_shown_from_the_next_scroll_on()
    {
        var rig = Bar();
        rig.H.RunUntil(() => rig.BarLabel.Text != RulesRig.SceneBarText, 12f, "the clock");
        rig.H.Run(1f);

        rig.Builder.specialStationIndex = 1;
        rig.Builder.changeInformator();
        // changeInformator writes to the label straight away, even during the clock, which allows
        // the new text to be kept for the comparison below.
        string station = rig.BarLabel.Text;
        Assert.NotEqual(rig.Clock.currentTime, station);
        Assert.EndsWith("Вишневая", station);

        // The next frame writes the clock over it again, so the station text has to be remembered
        // elsewhere until the clock's time is up.
        rig.H.Step();
        Assert.Equal(rig.Clock.currentTime, rig.BarLabel.Text);
        rig.H.RunUntil(() => rig.BarLabel.Text == station, 7f, "the new station text");
        // The new text starts its run from the right-hand starting place, not from where the clock
        // stood.
        Assert.Equal(300f, rig.BarX, 3);
    }
}
