/*
 * Checks the clock that turns day into night: its hours, the announcement of a change, the
 * countdown with its text, and the colours of sky and ambient light. The constructor builds a
 * scene with one clock, a countdown label and a listener that counts the changes. The hour is kept
 * in the clock, while day or night is kept in the shared TimeOfDayData asset and outlasts a scene.
 * A game starts at hour 10, and each hour lasts ten seconds unless a test changes it. Tests that
 * need a left-over night, a sky or another step build a second instance and use that one's host
 * and clock.
 */
using Blockhold.Engine.Platform;
using Blockhold.Engine.Rendering;
using Blockhold.Engine.Scenes;
using Blockhold.Engine.Ui;
using Blockhold.Game.GameFlow;
using Blockhold.Game.Session;

namespace Blockhold.Game.Tests.GameFlow;

public class TimeOfDayManagerTests
{
    private readonly HeadlessHost host;
    private TimeOfDayManager clock = null!;
    private UiText text = null!;
    private Scene scene = null!;
    private int changes;

    /// <summary>
    /// xUnit makes a new instance for each test through this public constructor, so no test sees
    /// another's clock; the private one takes the settings.
    /// </summary>
    public TimeOfDayManagerTests() : this(DayTime.Day)
    {
    }

    /// <summary>
    /// The left-over value is written before the scene loads, so the clock finds it when it starts.
    /// The counting listener is added during the load and therefore catches an announcement made on
    /// the very first frame.
    /// </summary>
    private TimeOfDayManagerTests(DayTime leftOver, Material? sky = null, float step = 0.1f)
    {
        host = new HeadlessHost(step: step);
        host.Runtime.Assets.Get<TimeOfDayData>().Value = leftOver;
        host.LoadScene(1, "Game", s =>
        {
            scene = s;
            s.RenderSettings.SkyMaterial = sky;
            var canvas = new SceneObject("HUD");
            canvas.AddComponent<UiCanvas>();
            var label = new SceneObject("Countdown", canvas.Transform);
            text = label.AddComponent<UiText>();
            clock = new SceneObject("Clock").AddComponent<TimeOfDayManager>();
            clock.timeUntilChangeText = text;
            clock.TimeOfDayChanged.AddListener(() => changes++);
        });
    }

    private DayTime Now => host.Runtime.Assets.Get<TimeOfDayData>().Value;

    /// <summary>Runs until the clock reaches <paramref name="hour"/>, counting whole hours; the frame after is where the countdown is read.</summary>
    private void RunToHour(int hour, int atLeastHours = 0)
    {
        // With atLeastHours at 0 the hour the clock already shows is accepted; a higher number
        // passes over hours that come too early.
        int seen = 0, last = clock.currentTime;
        Assert.True(host.RunUntil(() =>
        {
            if (clock.currentTime != last) { seen++; last = clock.currentTime; }
            return seen >= atLeastHours && clock.currentTime == hour;
        }, 20_000), $"the clock never reached hour {hour}");
    }

    [Fact]
    public void Over_two_days_the_change_is_announced_when_the_hour_becomes_22_and_10_and_at_no_other_hour()
    {
        var log = new List<(int hour, DayTime time, bool announced)>();
        host.StepFrame();
        Assert.Equal(0, changes);
        int last = clock.currentTime, before = changes;
        // Runs inside the announcement and checks that the hour and the shared value have both
        // changed before listeners are told.
        clock.TimeOfDayChanged.AddListener(() => Assert.Equal(clock.currentTime == 10 ? DayTime.Day : DayTime.Night, Now));
        while (log.Count < 48)
        {
            host.StepFrame();
            // Frames within an hour are skipped, so the log gets one entry per hour and 48 entries
            // make two days.
            if (clock.currentTime == last) continue;
            log.Add((clock.currentTime, Now, changes != before));
            last = clock.currentTime;
            before = changes;
        }

        foreach (var (hour, time, announced) in log)
        {
            var expected = hour is >= 10 and <= 21 ? DayTime.Day : DayTime.Night;
            Assert.True(expected == time, $"hour {hour} is {expected}");
            Assert.True(announced == (hour is 22 or 10), $"the change is announced at hours 22 and 10 only, not at {hour}");
        }
        // hour 24 is seen by the change and then becomes 0, so the clock never rests on it
        Assert.DoesNotContain(log, e => e.hour == 24);
        // The log runs from hour 11 to the hour 10 two days later, so it holds the changes at 22,
        // 10, 22 and 10.
        Assert.Equal(4, changes);
        // The first entry is hour 11 at index 0, which puts hour 22 at index 11.
        Assert.Equal(11, log.FindIndex(e => e.hour == 22)); // the first night begins 12 hours after the start
    }

    /// <summary>
    /// The countdown is the number of hours to the next change times ten seconds. Hour 21 has one
    /// hour left until 22, so 10; hour 23 has eleven left until 10, so 110; hour 0 has ten, so 100.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 120f)]
    [InlineData(21, 0, 10f)]
    [InlineData(22, 0, 120f)]
    [InlineData(23, 0, 110f)]
    [InlineData(0, 0, 100f)]
    [InlineData(9, 12, 10f)] // the 9 of the first night, not the morning the game never had
    public void The_countdown_at_the_start_of_an_hour(int hour, int atLeastHours, float seconds)
    {
        host.StepFrame();
        // The game begins at hour 10, so the frame already stepped is the one to read; the other
        // hours have to be reached first.
        if (hour != 10) RunToHour(hour, atLeastHours);
        else
        {
            Assert.Equal(120f - host.StepSeconds, clock.remainingTimeInSeconds, 3);
            return;
        }
        host.StepFrame();
        // one frame of the hour has passed
        Assert.Equal(seconds - host.StepSeconds, clock.remainingTimeInSeconds, 3);
    }

    [Fact]
    public void The_first_text_shows_0_00_and_a_second_later_the_real_countdown()
    {
        host.StepFrame();
        Assert.Equal("Time Until Night 0:00", text.Text);
        // The text is renewed once a second and not every frame, so after 0.95 s it still shows
        // what the first frame wrote.
        host.RunFor(0.95);
        Assert.Equal("Time Until Night 0:00", text.Text);
        host.RunFor(0.1);
        // a second after the first frame, whose own step counts too: 120 - 1.1 seconds left
        Assert.Equal("Time Until Night 1:58", text.Text);

        // The host runs on for five seconds, long enough for a timer that ignored the time scale
        // to change the text.
        host.Runtime.Clock.TimeScale = 0;
        host.RunFor(5);
        Assert.True(text.Text == "Time Until Night 1:58" && clock.currentTime == 10, "paused, the clock and its text stand still");
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 119.6 gives 1:59, where rounding would give
    /// 2:00, and 65.9 gives 1:05. Minutes have no leading zero and may reach two digits, as 600
    /// does.
    /// </summary>
    [Theory]
    [InlineData(DayTime.Day, 119.6f, "Time Until Night 1:59")]
    [InlineData(DayTime.Day, 65.9f, "Time Until Night 1:05")]
    [InlineData(DayTime.Night, 5f, "Time Until Day 0:05")]
    [InlineData(DayTime.Night, 0f, "Time Until Day 0:00")]
    [InlineData(DayTime.Day, 600f, "Time Until Night 10:00")]
    public void The_countdown_text_names_the_coming_time_with_minutes_and_two_digit_seconds(DayTime now, float remaining, string expected)
    {
        host.StepFrame();
        host.Runtime.Assets.Get<TimeOfDayData>().Value = now;
        // The text is asked for without another frame, in which the clock would work out the
        // remaining time anew and overwrite this value.
        clock.remainingTimeInSeconds = remaining;
        Assert.Equal(expected, clock.CountdownText());
    }

    [Fact]
    public void A_countdown_that_would_fall_below_zero_stays_at_zero()
    {
        host.StepFrame();
        // One hour of 0.5 s is left by the new length, but the running hour was started with ten.
        // The 20 frames take 2 s, so the countdown passes its end while the hour is still 21.
        clock.currentTime = 21;
        clock.hourDuration = 0.5f; // the running hour keeps its length; the countdown follows at once
        host.StepFrames(20);
        Assert.Equal(0f, clock.remainingTimeInSeconds);
        Assert.Equal(21, clock.currentTime);
    }

    [Theory]
    [InlineData(DayTime.Night, 1)]
    [InlineData(DayTime.Day, 0)]
    public void A_night_left_over_from_the_last_game_is_corrected_and_announced_on_the_first_frame(DayTime leftOver, int announced)
    {
        var t = new TimeOfDayManagerTests(leftOver);
        // The game starts by day, so a left-over Night is a change and is announced once; a
        // left-over Day is none.
        t.host.StepFrame();
        Assert.Equal(DayTime.Day, t.Now);
        Assert.Equal(announced, t.changes);
        Assert.Equal(t.clock.daySkyColor, t.scene.RenderSettings.AmbientColor);
    }

    [Fact]
    public void Sky_and_ambient_switch_at_once_to_the_night_colour_and_back()
    {
        var own = new Material("Sky");
        var t = new TimeOfDayManagerTests(DayTime.Day, own, step: 0.5f);
        t.host.StepFrame();
        var day = t.clock.daySkyColor;
        var night = t.clock.nightSkyColor;
        // The clock tints the scene's own material instead of a copy, which is why the colours can
        // be read from it below.
        Assert.Same(own, t.clock.skyboxMaterial);
        Assert.Equal(day, own.GetColor("_SkyTint"));

        // Stops on the frame in which the hour becomes 22. The full night colour is expected right
        // there, so a gradual fade would fail.
        t.RunToHour(22);
        Assert.Equal((night, night), (own.GetColor("_SkyTint"), t.scene.RenderSettings.AmbientColor));
        Assert.Equal(night, t.scene.RenderSettings.FogColor);
        t.RunToHour(10);
        Assert.Equal((day, day), (own.GetColor("_SkyTint"), t.scene.RenderSettings.AmbientColor));

        // a night that is plainly night, and a day that is plainly day
        Assert.True(night.R + night.G + night.B < 0.5f * (day.R + day.G + day.B), "the night is much darker than the day");
        Assert.True(night.B > night.R && night.B > 0.3f, "the night stays blue and light enough to play by");
    }

    [Fact]
    public void A_scene_without_a_sky_gets_one()
    {
        // The public constructor passes no sky, so the scene has none until the clock starts.
        host.StepFrame();
        var sky = scene.RenderSettings.SkyMaterial;
        Assert.True(sky is { Shader: "Sky" } && ReferenceEquals(sky, clock.skyboxMaterial), "the clock makes the scene a sky material and tints it");
        Assert.Equal(clock.daySkyColor, sky!.GetColor("_SkyTint"));
    }
}
