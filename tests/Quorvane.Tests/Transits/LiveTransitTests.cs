using System.Globalization;
using Quorvane.Platform;
using Quorvane.Tests.Calc;
using Kind = Quorvane.MainScript.CalculationType;

namespace Quorvane.Tests.Transits;

/// <summary>
/// A transit chart instance with the live-transit component on its object, its countdown and
/// forecast labels and a channel panel; the device clock moves only when a frame says so.
/// </summary>
internal sealed class LiveRig : IDisposable
{
    public readonly ChartScene Chart;
    public readonly UpdateCurrentTransit Live;
    public readonly Label Timer, Forecast;
    public readonly Panel Channels;

    public LiveRig(float scale = 0.57f, string language = "English")
    {
        Chart = new ChartScene(Kind.Transits);
        var scene = Chart.Scene;
        Timer = scene.CreateObject("TimerLabel").AddComponent<Label>();
        Forecast = scene.CreateObject("ChannelForecastLabel").AddComponent<Label>();
        Channels = scene.CreateObject("ChannelsPanel", Chart.CentreDrawing.Root).AddComponent<Panel>();
        Live = Chart.Centre.GameObject.AddComponent<UpdateCurrentTransit>();
        Live.TimerLabel = Timer;
        Live.ChannelForecastLabel = Forecast;
        Live.HDUI = Chart.CentreDrawing.Root;
        Live.ChannelsPannel = Channels;
        Scale = scale;
        Settings.SetString("Language", language);
    }

    public float Scale { set => Chart.CentreDrawing.Root.LocalScale = new Vector3(value, value, 1); }

    /// <summary>Moves the device clock, then runs one frame of the given engine seconds.</summary>
    public void Frame(double clockMs = 0, double seconds = 0.02)
    {
        Chart.Clock.Advance(TimeSpan.FromMilliseconds(clockMs));
        Chart.Scene.Tick(seconds);
    }

    /// <summary>Whether the chart was calculated since the last question (a calculation writes "BlackGates").</summary>
    public bool Recalculated()
    {
        bool written = Settings.HasKey("BlackGates");
        Settings.DeleteKey("BlackGates");
        return written;
    }

    /// <summary>The channel rows the chart instance itself finds at each of the next 24 hours, by first hour then row.</summary>
    public List<int> ChannelsOfTheNextDay()
    {
        var rows = new List<int>();
        var centre = Chart.Centre;
        for (int h = 0; h < 24; h++)
        {
            centre.DeltaHours = h;
            Assert.True(centre.CalculateHD());
            for (int j = 0; j < 36; j++)
                if (centre.DefinedChannels[j] == 1 && !rows.Contains(j)) rows.Add(j);
        }
        centre.DeltaHours = 0;
        return rows;
    }

    /// <summary>Starts the scene's part of the component and lets its forecast finish (one second).</summary>
    public void RunForecast()
    {
        Frame();
        Frame(0, 0.5);
        Frame(0, 0.6);
    }

    public void Dispose() => Chart.Dispose();
}

public sealed class LiveTransitTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public LiveTransitTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    [Theory]
    // local clock time, hours local time is ahead of universal time -> countdown text
    [InlineData("2020-01-01 00:00:00", 0, "2,578 days to 2027\nJan 1, 2020\n00:00:00")]
    [InlineData("2026-12-27 12:00:00", 0, "25 days to 2027\nDec 27, 2026\n12:00:00")]
    [InlineData("2027-01-20 23:59:59", -5, "1 days to 2027\nJan 20, 2027\n23:59:59")]
    [InlineData("2027-01-21 00:00:00", 9, "1 days to 2027\nJan 21, 2027\n00:00:00")]
    [InlineData("2027-01-21 00:00:01", 9, "0 days to 2027\nJan 21, 2027\n00:00:01")]
    [InlineData("2027-01-22 13:30:00", 1, "0 days to 2027\nJan 22, 2027\n13:30:00")]
    [InlineData("2027-01-22 23:59:59", -3, "0 days to 2027\nJan 22, 2027\n23:59:59")]
    [InlineData("2027-01-23 00:00:00", 2, "-1 days to 2027\nJan 23, 2027\n00:00:00")]
    [InlineData("2030-01-22 00:00:01", 0, "-1,096 days to 2027\nJan 22, 2030\n00:00:01")]
    public void The_countdown_counts_whole_days_to_local_midnight_starting_22_January_2027(string local, int offsetHours, string expected)
    {
        var localTime = DateTime.ParseExact(local, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var clock = new ManualClock(localTime.AddHours(-offsetHours), TimeSpan.FromHours(offsetHours));
        Assert.Equal(expected, UpdateCurrentTransit.CountdownText(clock));
    }

    [Theory]
    // horizontal scale of the drawing; whether it counts as shown small
    [InlineData(0.57f, true)]
    [InlineData(0.62f, true)]
    [InlineData(1f, false)]
    [InlineData(0.8f, false)]
    public void The_chart_is_recalculated_past_350_ms_then_past_each_minute_only_while_it_is_small(float scale, bool small)
    {
        using var rig = new LiveRig(scale);
        var clock = rig.Chart.Clock;
        rig.Recalculated();

        // (clock ms moved before the frame, recalculated in that frame while small)
        var steps = new (double Ms, bool Recalculates)[]
        {
            (0, false), (200, false), (150, false), (1, true), (30_000, false), (29_999, false), (1, false), (1, true), (60_001, true),
        };
        foreach (var (ms, recalculates) in steps)
        {
            rig.Frame(ms);
            Assert.Equal(small && recalculates, rig.Recalculated());
            // The countdown follows the clock on every frame, small or not.
            Assert.Equal(UpdateCurrentTransit.CountdownText(clock), rig.Timer.Text);
        }
        Assert.Equal(small ? 60_000 : 350, rig.Live.LapsedMilisseconds);
        Assert.Equal(small, rig.Live.ForecastCalculated);
        if (small)
        {
            Assert.Equal(clock.Now, rig.Live.DateTimeNow);
            Assert.Equal("Transits", Settings.GetString("Calculation"));
            return;
        }

        // Shown small at last, the first frame recalculates and starts the forecast.
        rig.Scale = 0.57f;
        rig.Frame();
        Assert.True(rig.Recalculated());
        Assert.True(rig.Live.ForecastCalculated);
        Assert.Equal(clock.Now, rig.Live.DateTimeNow);
    }

    [Fact]
    public void A_local_clock_set_back_an_hour_for_winter_time_does_not_hold_up_the_next_minute()
    {
        using var rig = new LiveRig();
        rig.Frame();
        rig.Frame(351);
        Assert.True(rig.Recalculated());
        rig.Chart.Clock.LocalOffset -= TimeSpan.FromHours(1);
        rig.Frame(60_001);
        Assert.True(rig.Recalculated());
        Assert.Equal(rig.Chart.Clock.Now, rig.Live.DateTimeNow);
    }

    [Fact]
    public void Each_recalculation_fades_the_channel_panel_in_from_where_it_is_over_a_fifth_of_a_second()
    {
        using var rig = new LiveRig();
        rig.Frame();
        rig.Channels.Alpha = 0.2f;
        rig.Frame(351);
        Assert.Equal(0.2f, rig.Channels.Alpha, 3);
        rig.Frame(0, 0.1);
        Assert.Equal(0.6f, rig.Channels.Alpha, 2);
        rig.Frame(0, 0.11);
        Assert.Equal(1f, rig.Channels.Alpha, 3);
    }

    [Fact]
    public void The_forecast_lists_each_channel_of_the_next_24_hours_once_by_first_hour_and_row_one_second_after_it_starts()
    {
        // At this moment four channels come up: two now, one at 12 hours, one in the last hour
        // (at 23:50, so only when the minutes count).
        using var rig = new LiveRig();
        rig.Chart.Clock.UtcNow = new DateTime(2024, 5, 21, 12, 50, 0, DateTimeKind.Utc);
        rig.Frame();
        Assert.True(rig.Live.ForecastCalculated);
        var settings = rig.Chart.Snapshot();
        rig.Frame(0, 0.9);
        Assert.Equal("", rig.Forecast.Text);
        rig.Frame(0, 0.15);
        Assert.NotEqual("", rig.Forecast.Text);

        // The forecast keeps its own arrays: neither the chart instance nor any setting changed.
        Assert.Equal(settings, rig.Chart.Snapshot());
        Assert.All(rig.Chart.Centre.BlackGatesInput, g => Assert.Equal(0, g));

        var names = HDConstants.ChannelNames;
        var rows = rig.ChannelsOfTheNextDay();
        Assert.Equal([10, 35, 7, 4], rows);
        var expected = string.Concat(rows.Select(j => $"{names[j, 0]}/{names[j, 1]} {names[j, 2]}\n"));
        Assert.Equal(expected, rig.Live.ChannelForecast);
        Assert.Equal("Next 24 hours\n" + expected, rig.Forecast.Text);
    }

    [Fact]
    public void The_forecast_runs_once_and_again_after_its_flag_is_cleared_in_the_language_then_stored()
    {
        using var rig = new LiveRig();
        rig.RunForecast();
        Assert.StartsWith("Next 24 hours\n", rig.Forecast.Text);

        rig.Forecast.Text = "kept";
        for (int i = 0; i < 5; i++) rig.Frame(0, 0.5);
        Assert.Equal("kept", rig.Forecast.Text);

        Settings.SetString("Language", "German");
        rig.Live.ForecastCalculated = false;
        rig.Frame();
        Assert.True(rig.Live.ForecastCalculated);
        rig.Frame(0, 0.9);
        Assert.Equal("kept", rig.Forecast.Text);
        rig.Frame(0, 0.15);
        Assert.StartsWith("Nächste 24 Stunden\n", rig.Forecast.Text);
    }

    [Theory]
    // stored language -> column of the names and heading, whether they are reversed for display
    [InlineData("English", 1, false)]
    [InlineData("Korean", 8, false)]
    [InlineData("Hebrew", 11, true)]
    [InlineData("Klingon", 1, false)]
    [InlineData("", 1, false)]
    public void Forecast_names_and_heading_come_in_the_stored_language_and_Hebrew_reads_right_to_left(string language, int index, bool reversed)
    {
        using var rig = new LiveRig(language: language);
        rig.RunForecast();
        string Shown(string s) => reversed ? HDAPI.TurnForDisplay(s) : s;

        var lines = rig.Forecast.Text.Split('\n');
        Assert.Equal(Shown(HDConstants.ChartDetails[32, index]), lines[0]);
        int row = rig.ChannelsOfTheNextDay()[0];
        var names = HDConstants.ChannelNames;
        Assert.Equal($"{names[row, 0]}/{names[row, 1]} {Shown(names[row, 1 + index])}", lines[1]);
        Assert.NotEqual(names[row, 1 + index], names[row, 1]);
    }

    [Fact]
    public void No_forecast_starts_while_the_chart_is_at_full_size()
    {
        using var rig = new LiveRig(scale: 1f);
        rig.RunForecast();
        rig.Frame(0, 1.5);
        Assert.False(rig.Live.ForecastCalculated);
        Assert.Equal("", rig.Forecast.Text);
    }

    [Theory]
    // A day without a transit channel, and the macOS editor, which copies no transit gates.
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.OSXEditor)]
    public void A_forecast_without_any_channel_empties_the_label_without_its_heading(RuntimePlatform platform)
    {
        using var rig = new LiveRig();
        rig.Chart.Device.Platform = platform;
        rig.Chart.Clock.UtcNow = platform == RuntimePlatform.OSXEditor
            ? new DateTime(2024, 5, 21, 12, 50, 0, DateTimeKind.Utc)
            : new DateTime(2024, 3, 25, 12, 34, 56, DateTimeKind.Utc);
        rig.Forecast.Text = "old";
        rig.RunForecast();
        Assert.Equal("", rig.Live.ChannelForecast);
        Assert.Equal("", rig.Forecast.Text);
    }

    [Fact]
    public void Without_a_drawing_the_component_only_keeps_its_clock()
    {
        using var rig = new LiveRig();
        rig.Live.HDUI = null;
        rig.RunForecast();
        rig.Frame(120_000);
        Assert.False(rig.Recalculated());
        Assert.False(rig.Live.ForecastCalculated);
        Assert.Equal(UpdateCurrentTransit.CountdownText(rig.Chart.Clock), rig.Timer.Text);
    }
}
