/*
 * Runs the _SplitCity tool as a user would, by pressing its button in a DevToolScene, and compares
 * the files it leaves in a temporary folder. The tool reads tab-separated city lines and appends
 * name and time zone to one file per country, or per state for "US". Failures are read from the
 * scene's error list, since they do not reach the test as exceptions. The last test calls
 * TargetFileName directly to pin down which names are accepted.
 */
using Quorvane.Tests.Places;

namespace Quorvane.Tests.DevTools;

public sealed class SplitCityTests : IDisposable
{
    /// <summary>
    /// Lies below the output folder, so AllFiles lists it along with the results, after the
    /// upper-case names in ordinal order.
    /// </summary>
    private const string Source = "Assets/Resources/TextAssets/Cities/unt/cities15000.txt";
    private const string Cities = "Assets/Resources/TextAssets/Cities/";

    // Three countries; the United States split by state.
    private const string ThreeCountries =
        "Berlin\tDE\tBE\t3426354\tEurope/Berlin\n" +
        "Lyon\tFR\t84\t472317\tEurope/Paris\n" +
        "New York City\tUS\tNY\t8175133\tAmerica/New_York\n" +
        "Hamburg\tDE\tHH\t1739117\tEurope/Berlin\n" +
        "Los Angeles\tUS\tCA\t3971883\tAmerica/Los_Angeles\textra\tfields\n" +
        "Buffalo\tUS\tNY\t258071\tAmerica/New_York\n";

    private readonly DevToolScene<_SplitCity> _s = new();

    /// <summary>
    /// Points the tool at the temporary folder before any press, so that reads and writes stay
    /// inside it.
    /// </summary>
    public SplitCityTests() => _s.Tool.BaseFolder = _s.Folder.Path;

    public void Dispose() => _s.Dispose();

    private string Target(string name) => File.ReadAllText(_s.PathOf(Cities + name));

    [Fact]
    public void Finger_down_splits_by_country_and_US_state_and_a_second_run_appends_again()
    {
        _s.Write(Source, ThreeCountries);
        using var log = new LogCapture();

        _s.Press(false);
        Assert.Equal([Source], _s.AllFiles()); // the release does nothing

        _s.Press(true);
        Assert.Empty(_s.Scene.Errors);
        Assert.Contains("Working directory: " + _s.Folder.Path, log.Lines);
        Assert.Equal([Cities + "DE.txt", Cities + "FR.txt", Cities + "US_CA.txt", Cities + "US_NY.txt", Source], _s.AllFiles());
        Assert.Equal("Berlin\tEurope/Berlin\nHamburg\tEurope/Berlin\n", Target("DE.txt"));
        Assert.Equal("Lyon\tEurope/Paris\n", Target("FR.txt"));
        Assert.Equal("New York City\tAmerica/New_York\nBuffalo\tAmerica/New_York\n", Target("US_NY.txt"));
        // The source line has two more fields than the others; they are ignored.
        Assert.Equal("Los Angeles\tAmerica/Los_Angeles\n", Target("US_CA.txt"));

        // The finger must come up before it can go down again, and only going down starts a run.
        _s.Press(false);
        _s.Press(true);
        Assert.Equal("Lyon\tEurope/Paris\nLyon\tEurope/Paris\n", Target("FR.txt"));
        Assert.Equal("Berlin\tEurope/Berlin\nHamburg\tEurope/Berlin\nBerlin\tEurope/Berlin\nHamburg\tEurope/Berlin\n", Target("DE.txt"));
    }

    // A bad line ends the run; the lines before it stay written and nothing lands outside the
    // folder of the per-country files.
    [Theory]
    [InlineData("Short\tDE\tBE\t1")]
    [InlineData("")]
    [InlineData("Escape\t../../../Evil\t\t1\tEtc/UTC")]
    [InlineData("Escape\tUS\t../../Evil\t1\tEtc/UTC")]
    [InlineData("Escape\tUS\tsub/dir\t1\tEtc/UTC")]
    [InlineData("Escape\t..\\Evil\t\t1\tEtc/UTC")]
    [InlineData("Escape\tC:Evil\t\t1\tEtc/UTC")]
    [InlineData("Escape\t/tmp/Evil\t\t1\tEtc/UTC")]
    public void A_bad_line_ends_the_run_and_keeps_what_was_written(string bad)
    {
        // The bad line stands between two good ones, so the result shows both halves of the rule:
        // DE.txt is kept and FR.txt never appears.
        _s.Write(Source, "Berlin\tDE\tBE\t3426354\tEurope/Berlin\n" + bad + "\nLyon\tFR\t84\t472317\tEurope/Paris\n");

        _s.Press(true);

        var error = Assert.Single(_s.Scene.Errors);
        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("line 2", error.Message);
        // Also catches escapes: "../../../Evil" from the Cities folder would land in Assets, which
        // is still inside the listed folder.
        Assert.Equal([Cities + "DE.txt", Source], _s.AllFiles());
        Assert.Equal("Berlin\tEurope/Berlin\n", Target("DE.txt"));
    }

    [Fact]
    public void A_missing_source_ends_the_run_and_writes_nothing()
    {
        _s.Press(true);

        // Accepts subclasses too, because a missing folder and a missing file raise different
        // kinds of IOException.
        Assert.IsAssignableFrom<IOException>(Assert.Single(_s.Scene.Errors));
        Assert.Empty(_s.AllFiles());
    }

    /// <summary>
    /// The name is the country plus ".txt", or "US_" plus the state plus ".txt". Null means that a
    /// part used in the name holds a separator or control character.
    /// </summary>
    [Theory]
    [InlineData("DE", "BE", "DE.txt")]
    [InlineData("US", "NY", "US_NY.txt")]
    [InlineData("us", "NY", "us.txt")]          // only "US" exactly is split by state
    [InlineData("DE", "../x", "DE.txt")]        // the state of another country is not used
    [InlineData("..", "", "...txt")]            // dots alone stay a name inside the folder
    [InlineData("US", "", "US_.txt")]
    [InlineData("Côte d’Ivoire", "", "Côte d’Ivoire.txt")]
    [InlineData("a/b", "", null)]
    [InlineData("US", "a\\b", null)]
    [InlineData("US", "x\0y", null)]
    [InlineData("line\nbreak", "", null)]
    public void Target_names_stay_plain_file_names(string country, string state, string? expected) =>
        Assert.Equal(expected, _SplitCity.TargetFileName(country, state));
}
