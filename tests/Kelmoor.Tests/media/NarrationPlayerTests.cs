/*
 * Exercises the narration of a trail stop from the stop's bar, the mini-player, the settings
 * switch and arrival events. Most tests open a StopRig, let PlayFirstStop start the sound, and
 * often pause it at once so that positions hold still while they are compared. The player is
 * reached through one static instance, while positions left behind are checked by loading the save
 * file again. Other tests cover what interrupts a narration: a video, a 360 video or a language
 * change.
 */
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.Tests.Trails;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Media;

[Trait("Tier", "Slow")]
public class NarrationPlayerTests
{
    /// <summary>
    /// Looked up at each use instead of being held, so the test that starts a second app reads the
    /// instance current at that time.
    /// </summary>
    private static NarrationPlayer Player => NarrationPlayer.instance;

    /// <summary>
    /// Goes through the host's input at the button's centre, so the button must be laid out and in
    /// view for the tap to reach it.
    /// </summary>
    private static void TapButton(StopRig rig, Selectable button) => rig.Host.Tap(button.Node.WorldRect.Center);

    /// <summary>Opens the walking trail's first stop and plays its narration from the bar, as a visitor taps it.</summary>
    private static NarrationBar PlayFirstStop(StopRig rig)
    {
        rig.Open("1", "1");
        var bar = rig.Details.narrationBar;
        // The remaining time stays empty until the narration's length is known, so a filled text
        // is the sign that the bar is ready.
        rig.App.Until(() => bar.txtRemaining.Content.Length > 0, "the narration's length on the bar");
        TapButton(rig, bar.playButton);
        // The state alone would not show that sound is advancing; a position past 0.3 s does.
        rig.App.Until(() => Player.State == NarrationState.Playing && Player.Position > 0.3f, "the narration playing");
        return bar;
    }

    /// <summary>The saved data as the file holds it now.</summary>
    private static SaveData SavedFile() => SaveGameData.Load(new SaveData(), TestSettings.PassPhrase);

    [Fact]
    public void The_bar_plays_and_pauses_the_stops_narration_and_a_stop_without_one_has_no_bar()
    {
        using var rig = new StopRig();
        var bar = PlayFirstStop(rig);
        Assert.True(bar.Node.ActiveInHierarchy);
        Assert.True(Player.player.IsPlaying);
        Assert.Equal(Kelmoor.Scenes.Kit.IconKind.Pause, bar.playIcon.Kind);
        Assert.Equal(rig.Stop("1").audio_file, Player.Stop!.audio_file);

        TapButton(rig, bar.playButton);
        Assert.Equal(NarrationState.Paused, Player.State);
        Assert.False(Player.player.IsPlaying, "a paused narration is not playing");
        float at = Player.Position;
        rig.Host.Advance(1f);
        // Compared to two decimals after a second of host time, in which a running narration would
        // have moved on by about a second.
        Assert.Equal(at, Player.Position, 2);
        Assert.Equal(Kelmoor.Scenes.Kit.IconKind.Play, bar.playIcon.Kind);
        Assert.Equal(NarrationBar.Clock(at), bar.txtElapsed.Content);

        // This stop has no audio_file, which is what hides the bar.
        rig.Open("1", new Poi { num = "900", intro_id = "1", Name = "No narration" });
        Assert.False(bar.Node.ActiveSelf);
        // The other stop's narration waits, paused, for the visitor to come back.
        Assert.Equal(NarrationState.Paused, Player.State);
    }

    /// <summary>
    /// Forward adds fifteen seconds, so 1 becomes 16. Back from 3 and a seek to -4 both stop at 0,
    /// while 9999 and a forward skip from three seconds before the end run past the end and finish
    /// the narration.
    /// </summary>
    [Theory]
    // Where the narration is, what the visitor does, where it ends up (-1: played to its end and unloaded its position).
    [InlineData(3f, "back", 0f)]
    [InlineData(1f, "seek:-4", 0f)]
    [InlineData(1f, "seek:2.5", 2.5f)]
    [InlineData(1f, "forward", 16f)]
    [InlineData(1f, "seek:9999", -1f)]
    [InlineData(-3f, "forward", -1f)]
    public void Seek_and_skip_stay_within_the_narration(float start, string action, float expected)
    {
        using var rig = new StopRig();
        var bar = PlayFirstStop(rig);
        // Paused first, so the position does not drift before the check and the state afterwards
        // is Paused instead of Playing.
        TapButton(rig, bar.playButton);
        float length = Player.Length;
        // A negative start counts back from the end.
        Player.Seek(start < 0 ? length + start : start);
        // The slice drops "seek:", and the invariant culture reads "2.5" alike on machines that
        // use a decimal comma.
        if (action == "back") TapButton(rig, bar.backButton);
        else if (action == "forward") TapButton(rig, bar.forwardButton);
        else Player.Seek(float.Parse(action[5..], System.Globalization.CultureInfo.InvariantCulture));

        // The second condition covers a narration shorter than the target: in one of 12 seconds, a
        // skip to 16 reaches the end, so the unloaded state is expected there too.
        if (expected < 0 || expected >= length)
        {
            Assert.Equal(NarrationState.Idle, Player.State);
            Assert.Equal(0f, Player.Position);
            Assert.Equal(Kelmoor.Scenes.Kit.IconKind.Play, bar.playIcon.Kind);
        }
        else
        {
            Assert.Equal(NarrationState.Paused, Player.State);
            Assert.Equal(expected, Player.Position, 1);
            // The bar holds a share of the length, not seconds: 16 s in a narration of 40 s would
            // be 0.4.
            Assert.Equal(expected / length, bar.seekBar.Value, 2);
        }
    }

    [Fact]
    public void Dragging_the_seek_bar_shows_the_time_under_the_finger_and_seeks_where_it_lets_go()
    {
        using var rig = new StopRig();
        var bar = PlayFirstStop(rig);
        TapButton(rig, bar.playButton);
        float at = Player.Position, length = Player.Length;
        var track = bar.seekBar.Node.Find("Track")!.WorldRect;
        // Turns a share of the track into a point on its middle line: 0 is the left end and 1 the
        // right end.
        System.Numerics.Vector2 Point(float share) => new(track.X + track.Width * share, track.Center.Y);
        // Pointer events are fed one by one because the checks in the middle need the finger still
        // down.
        var input = rig.Host.Runtime.Input;
        var (x0, y0) = rig.Host.ToWindowPixels(Point(0.1f));
        input.FeedPointerMove(x0, y0);
        input.FeedPointerDown(x0, y0);
        rig.Host.Step();
        // Six moves with a frame after each carry the finger from 0.1 to 0.6 of the track; the
        // first lands at about 0.183.
        for (int i = 1; i <= 6; i++)
        {
            var (x, y) = rig.Host.ToWindowPixels(Point(0.1f + 0.5f * i / 6));
            input.FeedPointerMove(x, y);
            rig.Host.Step();
        }
        rig.Host.Advance(0.3f);
        Assert.True(bar.seekBar.IsHeld);
        // While the finger holds the bar the narration stays where it was; the time shows where the finger is.
        Assert.Equal(at, Player.Position, 2);
        // At 0.6 of a narration of 50 seconds the text would show the clock for 30 seconds,
        // although the player has not moved.
        Assert.Equal(NarrationBar.Clock(0.6f * length), bar.txtElapsed.Content);
        var (x1, y1) = rig.Host.ToWindowPixels(Point(0.6f));
        // Let go at the point where the last move ended, so the seek target is still 0.6 of the
        // length.
        input.FeedPointerUp(x1, y1);
        rig.Host.Step(2);
        Assert.False(bar.seekBar.IsHeld);
        // Half a second either way allows for the rounding of the finger's position to pixels and
        // of the seek itself.
        Assert.InRange(Player.Position, 0.6f * length - 0.5f, 0.6f * length + 0.5f);
        Assert.Equal(NarrationState.Paused, Player.State);
    }

    [Fact]
    public void A_speed_change_keeps_the_position_and_plays_faster()
    {
        using var rig = new StopRig();
        var bar = PlayFirstStop(rig);
        TapButton(rig, bar.playButton);
        // Read after the pause, so it is the exact position that both speed changes must keep.
        float at = Player.Position;
        // 1× → 1.25× → 1.5×.
        TapButton(rig, bar.txtSpeed.Node.Parent!.GetComponent<Button>()!);
        TapButton(rig, bar.txtSpeed.Node.Parent!.GetComponent<Button>()!);
        Assert.Equal(1.5f, Player.Speed);
        Assert.Equal("1.5×", bar.txtSpeed.Content);
        Assert.Equal(at, Player.Position, 2);
        Assert.Equal(NarrationState.Paused, Player.State);

        TapButton(rig, bar.playButton);
        // Waits until the position moves, which keeps the start-up delay out of the second
        // measured below.
        rig.App.Until(() => Player.Position > at + 0.05f, "the faster narration playing");
        float from = Player.Position;
        rig.Host.Advance(1f);
        // One second at 1.5 should advance 1.5 s. The lower bound of 1.3 also rejects a player
        // still running at 1 or 1.25.
        Assert.InRange(Player.Position - from, 1.3f, 1.7f);
    }

    [Fact]
    public void The_chosen_speed_is_kept_for_the_next_start()
    {
        // The block ends the first app before the second one starts, as both use the same static
        // player.
        using (var rig = new StopRig())
        {
            var bar = PlayFirstStop(rig);
            TapButton(rig, bar.txtSpeed.Node.Parent!.GetComponent<Button>()!);
            Assert.Equal(1.25f, Player.Speed);
            // The speed is stored as a whole percentage, 125 for 1.25; the default of 0 would show
            // a missing key.
            Assert.Equal(125, Prefs.GetInt(NarrationPlayer.SpeedKey, 0));
        }
        // The second app has a data folder of its own, so the preference is written into it by
        // hand before the start, in the form checked above.
        using var next = new AppRig(prepareData: a => File.WriteAllText(Path.Combine(a.DataDir, "preferences.json"), "{\"" + NarrationPlayer.SpeedKey + "\": 125}"));
        next.Host.Step(3);
        Assert.Equal(1.25f, Player.Speed);
    }

    [Fact]
    public void Where_the_narration_was_left_is_saved_offered_as_resume_and_cleared_when_it_ends()
    {
        using var rig = new StopRig();
        var bar = PlayFirstStop(rig);
        var stop = rig.Stop("1");
        // Sought while playing; the tap that follows pauses, and the pause is what writes the mark
        // to the file.
        Player.Seek(4.2f);
        TapButton(rig, bar.playButton);
        var mark = Assert.Single(SavedFile().narrationMarks);
        // A mark is tied to the stop's number and to the path of its audio address, without scheme
        // or host, so the comparison takes the same part of the address.
        Assert.Equal(("1", new Uri(stop.audio_file).AbsolutePath), (mark.Num, mark.Audio));
        // The narration may play on a little between the seek to 4.2 and the pause, hence the
        // uneven range.
        Assert.InRange(mark.Seconds, 4.1f, 4.4f);

        // Closing unloads the narration, and the bar then offers the saved place, with 4.2 s shown
        // in whole seconds as 0:04.
        Player.Close();
        Assert.Equal("Resume at 0:04", bar.txtResume.Content);
        Assert.True(bar.resumeObj.ActiveInHierarchy);

        // A frame lays the offer out where the visitor sees it.
        rig.Host.Step(2);
        rig.App.Tap("Resume at 0:04", settle: 0.1f);
        rig.App.Until(() => Player.State == NarrationState.Playing, "the narration resumed");
        // Starting over would give a position near 0. The upper bound leaves room for playback
        // while the test waits.
        Assert.InRange(Player.Position, 4.1f, 5f);
        Assert.False(bar.resumeObj.ActiveSelf);
        // Half a second is left to play, so the end is reached by playing and not by the seek.
        Player.Seek(Player.Length - 0.5f);
        rig.App.Until(() => Player.State == NarrationState.Idle, "the narration's end", 30);
        Assert.Empty(SavedFile().narrationMarks);
        Assert.False(bar.resumeObj.ActiveSelf);
    }

    [Fact]
    public void Narration_plays_on_over_other_screens_and_stops_on_a_language_change()
    {
        using var rig = new StopRig();
        PlayFirstStop(rig);
        rig.Details.OpenMapScreen();
        rig.Host.Advance(1f);
        rig.App.Show(ScreenType.TrailList);
        Assert.Equal(ScreenType.TrailList, rig.App.Current);
        float at = Player.Position;
        rig.Host.Advance(1f);
        Assert.True(Player.player.IsPlaying);
        // One second of host time should advance the narration by about one second while another
        // screen is shown.
        Assert.InRange(Player.Position - at, 0.7f, 1.3f);

        rig.App.Show(ScreenType.MultiLanguage);
        var language = rig.App.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        // Picks the second entry; the narration must be unloaded within the two frames stepped
        // after saving.
        language.languageDropdown.Value = 1;
        _ = language.SubmitAndSave();
        rig.Host.Step(2);
        Assert.Equal(NarrationState.Idle, Player.State);
        Assert.Null(Player.Stop);
        Assert.False(Player.player.IsPlaying);
        // Where it was left stays marked, for that narration.
        Assert.Single(SavedFile().narrationMarks);
    }

    // Leaving either screen used to stop every later narration download at once ("Narration not available.", length 0:00).
    [Theory]
    [InlineData("1", "guide")]
    [InlineData("3", "video360")]
    public void Narration_still_loads_and_plays_after_the_guidance_screen_or_a_360_video_was_left(string stop, string screen)
    {
        using var rig = new StopRig();
        rig.Open("1", stop);
        if (screen == "guide") rig.Details.PlayGuidence();
        else rig.Details.Play360Video();
        rig.Host.Advance(1.5f);
        Assert.Equal(screen == "guide" ? ScreenType.VideoPlayerCamera : ScreenType.Video360, rig.App.Current);
        rig.Host.Back();
        rig.App.Until(() => rig.App.Current == ScreenType.PhysicalPoiDetails, "back on the stop's page", 10);
        // Confirms the starting condition: with the flag still set, the loads below must succeed
        // in spite of it.
        Assert.True(Services.isStop, "the left screen's downloads were stopped");

        // Other stops whose narration is not on disk yet, and then one that is.
        foreach (var next in new[] { "4", "5", stop })
        {
            var poi = rig.Stop(next);
            // With its stored file gone, the stop's narration has to be fetched again. File.Delete
            // accepts a missing file, but the folder must exist.
            if (next != stop) File.Delete(Services.pathAV + MediaName.Raw(poi.audio_file, false));
            // As a tap in the strip of other stops does.
            rig.Handler.CurrentTrailPoi = poi;
            // Takes no argument, so the handler's current stop has to be set before this call.
            rig.Details.SetPoiDetails();
            var bar = rig.Details.narrationBar;
            // "-0:00" is what a narration of no length shows, so it must not count as loaded.
            rig.App.Until(() => bar.txtRemaining.Content.Length > 0 && bar.txtRemaining.Content != "-0:00", "the narration's length of stop " + next, 20);
            TapButton(rig, bar.playButton);
            rig.App.Until(() => Player.State == NarrationState.Playing && Player.Position > 0.3f, "the narration of stop " + next + " playing", 20);
            Assert.True(Player.Length > 5, "a whole narration");
            Assert.False(rig.Host.IsTextVisible("Narration not available."));
        }
    }

    [Fact]
    public void The_360_video_which_tells_the_stop_itself_pauses_the_narration()
    {
        using var rig = new StopRig();
        // Stop 3 is used because it has a 360 video.
        rig.Open("1", "3");
        var bar = rig.Details.narrationBar;
        rig.App.Until(() => bar.txtRemaining.Content.Length > 0, "the narration's length on the bar");
        TapButton(rig, bar.playButton);
        rig.App.Until(() => Player.State == NarrationState.Playing, "the narration playing");
        // The narration is running at this point, so opening the video has to pause it, not just
        // hold back a later start.
        rig.Details.Play360Video();
        rig.Host.Advance(1f);
        Assert.Equal(ScreenType.Video360, rig.App.Current);
        Assert.Equal(NarrationState.Paused, Player.State);
        Assert.False(Player.player.IsPlaying);
    }

    [Fact]
    public void The_stop_pages_video_and_its_narration_are_never_heard_together()
    {
        using var rig = new StopRig();
        rig.Open("1", "1");
        var bar = rig.Details.narrationBar;
        rig.App.Until(() => bar.txtRemaining.Content.Length > 0, "the narration's length on the bar");
        var inline = rig.Details.inlineVideoController;
        // Both the narration and the video are ready before either starts, so a silent one was
        // stopped by the other and not still loading.
        rig.App.Until(() => inline.playerObj?.GetComponentInChildren<FileVideoPlayer>()?.videoPlayer.IsPrepared == true, "the stop's video");
        var video = inline.playerObj!.GetComponentInChildren<FileVideoPlayer>()!;

        TapButton(rig, bar.playButton);
        rig.App.Until(() => Player.State == NarrationState.Playing, "the narration playing");
        video.TogglePlay();
        rig.Host.Advance(0.5f);
        Assert.True(video.videoPlayer.IsPlaying);
        Assert.Equal(NarrationState.Paused, Player.State);
        Assert.False(Player.player.IsPlaying);

        // And the other way round: the narration going on stops the video.
        TapButton(rig, bar.playButton);
        // The narration is playing again before the video is checked, so the two are compared
        // while one is surely heard.
        rig.App.Until(() => Player.State == NarrationState.Playing, "the narration going on");
        rig.Host.Advance(0.2f);
        Assert.False(video.videoPlayer.IsPlaying);
        Assert.Equal(MediaGlyphKind.Play, video.playGlyph.Kind);
    }

    /// <summary>
    /// Both conditions must hold: the setting is on and the event says the visitor is entering.
    /// Turning off the setting or reporting an exit leaves the player idle.
    /// </summary>
    [Theory]
    [InlineData(true, true, NarrationState.Playing)]
    [InlineData(false, true, NarrationState.Idle)]
    [InlineData(true, false, NarrationState.Idle)]
    public void Arriving_at_a_stop_plays_its_narration_only_when_the_visitor_asked_for_it(bool autoPlay, bool entering, NarrationState expected)
    {
        using var rig = new StopRig();
        rig.App.Show(ScreenType.TrailList);
        Assert.False(NarrationPlayer.AutoPlay, "off by default");
        NarrationPlayer.AutoPlay = autoPlay;
        Events.NearestSculpture("2", entering);
        // Three seconds give an unwanted narration time to start before Idle is asserted. The
        // further wait applies just to the case that should play, since loading may take longer.
        rig.Host.Advance(3f);
        if (expected == NarrationState.Playing) rig.App.Until(() => Player.State == NarrationState.Playing, "the arrival's narration");
        Assert.Equal(expected, Player.State);
        if (expected == NarrationState.Playing) Assert.Equal(rig.Stop("2").audio_file, Player.Stop!.audio_file);
    }

    [Fact]
    public void The_switch_in_the_language_screens_settings_turns_play_on_arrival_on_and_off()
    {
        using var rig = new StopRig();
        rig.App.Show(ScreenType.MultiLanguage);
        var language = rig.App.View<ScreenLanguageUI>(ScreenType.MultiLanguage);
        Assert.False(language.autoPlaySwitch!.IsOn);
        // Zero scrolls to the bottom, which brings the switch into view; the frames after it lay
        // it out before it is tapped by its text.
        language.scrollRect!.VerticalNormalizedPosition = 0;
        rig.Host.Step(2);
        rig.App.Tap("Play narration on arrival");
        Assert.True(NarrationPlayer.AutoPlay);
        Assert.True(language.autoPlaySwitch.IsOn);
        // Shows that the switch changes what happens on arrival, and not just the stored setting.
        Events.NearestSculpture("3", true);
        rig.App.Until(() => Player.State == NarrationState.Playing, "the arrival's narration");
        Assert.Equal(rig.Stop("3").audio_file, Player.Stop!.audio_file);

        rig.App.Tap("Play narration on arrival");
        Assert.False(NarrationPlayer.AutoPlay);
    }

    [Fact]
    public void The_mini_player_shows_over_other_screens_opens_the_stop_and_closes_the_narration()
    {
        using var rig = new StopRig();
        PlayFirstStop(rig);
        // Found although it is hidden, because the search includes inactive nodes.
        var mini = FindComponent<NarrationMiniPlayer>();
        var trailList = rig.App.View<UIScreenView>(ScreenType.TrailList).Node.FindDeep("Body")!;
        // Taken while the mini-player is hidden, so it is the list's own inset, to compare with
        // both later values.
        float ownBottom = trailList.OffsetMin.Y;
        rig.Host.Step(2);
        Assert.False(mini.IsShown, "the stop's own page has the full bar");

        rig.App.Show(ScreenType.TrailList);
        Assert.True(mini.IsShown);
        Assert.Equal("The Heron", mini.txtTitle.Content);
        // Accepts an elapsed time under ten seconds and a length under one minute, as the exact
        // position depends on timing.
        Assert.Matches(@"^0:0\d / 0:\d\d$", mini.txtTime.Content);
        // The list ends above the mini-player instead of under it.
        Assert.Equal(ownBottom + NarrationMiniPlayer.Room, trailList.OffsetMin.Y);

        rig.App.Tap("The Heron");
        rig.App.Until(() => rig.App.Current == ScreenType.PhysicalPoiDetails, "the narrated stop's page");
        rig.Host.Advance(0.5f);
        Assert.Equal("1", rig.Details.poi.num);
        Assert.False(mini.IsShown);

        rig.App.Show(ScreenType.TrailList);
        Assert.True(mini.IsShown);
        // Closing unloads the narration, which hides the mini-player and must give the list back
        // the room it had lost.
        rig.Host.Tap(mini.Node.FindDeep("Close")!.WorldRect.Center);
        Assert.Equal(NarrationState.Idle, Player.State);
        Assert.False(Player.player.IsPlaying);
        Assert.False(mini.IsShown);
        Assert.Equal(ownBottom, trailList.OffsetMin.Y);
    }

    [Fact]
    public void A_paused_narration_draws_nothing_frame_after_frame()
    {
        using var rig = new StopRig();
        var bar = PlayFirstStop(rig);
        TapButton(rig, bar.playButton);
        var stats = ((SkiaRenderer)rig.Host.Runtime.Renderer!).Stats;
        // Returns the number of graphics drawn over 30 frames, counted after the screen has
        // settled and five frames have warmed it up. Zero means that each of those frames reused
        // what was already drawn.
        long Drawn()
        {
            // Pictures and their scaled copies come in wall time; what is measured is the rest after them.
            var settled = rig.Host.StepUntilSettled(30);
            Assert.True(settled.Settled, "still busy: " + string.Join(", ", settled.Busy));
            // The first frames record the screens' cached layers.
            for (int i = 0; i < 5; i++)
            {
                rig.Host.Step();
                using (rig.Host.Render()) { }
            }
            // Clears what the warm-up frames added, so the count starts from rest.
            stats.Reset();
            for (int i = 0; i < 30; i++)
            {
                rig.Host.Step();
                using (rig.Host.Render()) { }
            }
            return stats.GraphicsDrawn;
        }
        // On the stop's page with its bar (its carousel held still), then over the trail list with the mini-player.
        rig.Details.StopAutoScrollImage();
        // The carousel has to be stopped first, since its movement would redraw and hide what the
        // paused narration costs.
        Assert.Equal(0, Drawn());
        rig.App.Show(ScreenType.TrailList);
        Assert.True(FindComponent<NarrationMiniPlayer>().IsShown);
        Assert.Equal(0, Drawn());
    }

    /// <summary>
    /// Searches all roots, hidden nodes included, and throws when none has the component, so a
    /// caller needs no null check.
    /// </summary>
    private static T FindComponent<T>() where T : Component =>
        Runtime.Current.AllRoots().Select(r => r.GetComponentInChildren<T>(true)).First(c => c != null)!;
}
