using System.Globalization;
using Quorvane.Platform;

namespace Quorvane.Tests.Library;

/// <summary>Backup and support mail links, their escaping and the save-image notice.</summary>
public sealed class SendEmailTests : IDisposable
{
    private readonly LibraryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private SendEmail Button(SendEmail.EmailType type)
    {
        var go = _kit.Scene.CreateObject("mail");
        var mail = go.AddComponent<SendEmail>();
        mail.emailtype = type;
        return mail;
    }

    /// <summary>Recipient, subject and body of an opened mail link, unescaped.</summary>
    private static (string To, string Subject, string Body) Parse(string link)
    {
        Assert.StartsWith("mailto:", link);
        var query = link["mailto:".Length..].Split('?', 2);
        var fields = query[1].Split('&');
        Assert.Equal(2, fields.Length); // no text added a field
        Assert.StartsWith("subject=", fields[0]);
        Assert.StartsWith("body=", fields[1]);
        return (query[0], Uri.UnescapeDataString(fields[0]["subject=".Length..]), Uri.UnescapeDataString(fields[1]["body=".Length..]));
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("Tom & Ann", "Tom%20%26%20Ann")]
    [InlineData("1+1=2", "1%2b1%3d2")]
    [InlineData("line\nnext", "line%0anext")]
    [InlineData("José", "Jos%c3%a9")]
    [InlineData("Az09-._~", "Az09-._~")]
    [InlineData("?#/:@%", "%3f%23%2f%3a%40%25")]
    [InlineData("", "")]
    public void Escaping_writes_every_byte_but_plain_letters_digits_and_marks_as_lower_case_hex(string text, string expected)
    {
        var escaped = SendEmail.MyEscapeURL(text);
        Assert.Equal(expected, escaped);
        Assert.Equal(text, Uri.UnescapeDataString(escaped));
    }

    [Fact]
    public void A_long_text_is_escaped_whole()
    {
        var text = string.Concat(Enumerable.Repeat("Zoë & Jo\n", 20_000));
        var escaped = SendEmail.MyEscapeURL(text);
        Assert.Equal(20_000 * "Zo%c3%ab%20%26%20Jo%0a".Length, escaped.Length);
        Assert.Equal(text, Uri.UnescapeDataString(escaped));
    }

    [Fact]
    public void With_no_natal_chart_the_backup_is_the_heading_and_two_line_breaks_and_makes_the_folder()
    {
        var link = Button(SendEmail.EmailType.BackupEmail).Send();
        Assert.NotNull(link);
        Assert.Equal([link], _kit.Device.OpenedLinks);
        Assert.Equal(("", "Quorvane Backup", "Quorvane - Chart backup\n\n"), Parse(link!));
        Assert.True(ChartFiles.FolderExists(ChartKind.Natal));
    }

    [Fact]
    public void The_backup_lists_each_natal_chart_on_a_line_and_names_arrive_intact()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "3", "3", "1990", "9:05", "United States", "Springfield, IL"]);
        ChartFiles.Write(ChartKind.Natal, "Zoë & Jo + 1", ["Zoë & Jo + 1", "12", "31", "2001", "23:59", "Norway", "Oslo, 12"]);
        ChartFiles.Write(ChartKind.Natal, "Short", ["Short", "1", "2", "1970", "0:00"]);

        var mail = Button(SendEmail.EmailType.BackupEmail);
        mail.OnPress(true);
        Assert.Empty(_kit.Device.OpenedLinks); // the finger going down does nothing
        mail.Enabled = false;
        mail.OnPress(false);                   // the release acts even while disabled

        var link = Assert.Single(_kit.Device.OpenedLinks);
        Assert.Contains("Zo%c3%ab%20%26%20Jo%20%2b%201", link);
        var body = Parse(link).Body;
        var lines = body["Quorvane - Chart backup\n\n".Length..].Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal(
            ["Anna, 09:05, Mar 3, 1990, United States, Springfield, IL", "Short, 00:00, Jan 2, 1970, , ", "Zoë & Jo + 1, 23:59, Dec 31, 2001, Norway, Oslo, 12"],
            lines[..^1].Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("13", "3", "1990", "9:05")]
    [InlineData("2", "30", "1990", "9:05")]
    [InlineData("3", "3", "1990", "905")]
    [InlineData("3", "3", "19x0", "9:05")]
    [InlineData("3", "3", "1990", "25:00")]
    public void A_chart_whose_moment_does_not_parse_ends_the_backup_and_no_link_opens(string month, string day, string year, string time)
    {
        ChartFiles.Write(ChartKind.Natal, "Bad", ["Bad", month, day, year, time, "Norway", "Oslo, 12"]);
        Assert.ThrowsAny<Exception>(() => Button(SendEmail.EmailType.BackupEmail).Send());
        Assert.Empty(_kit.Device.OpenedLinks);
    }

    [Fact]
    public void The_support_message_carries_a_ticket_in_its_subject_and_the_device_details_in_its_body()
    {
        _kit.Device.DeviceModel = "Test Phone";
        _kit.Device.DeviceType = DeviceType.Handheld;
        _kit.Device.SystemMemoryMB = 3072;
        _kit.Device.OperatingSystem = "TestOS 1.2";
        _kit.Device.Region = "";
        _kit.Device.SystemLanguage = SystemLanguage.English;
        _kit.Device.Random = new Random(7);
        var mail = Button(SendEmail.EmailType.SystemEmail);

        var first = Parse(mail.Send()!);
        var second = Parse(mail.Send()!);

        Assert.Equal(SendEmail.DefaultSupportAddress, first.To);
        Assert.Matches(@"^About Quorvane \[\d+\]$", first.Subject);
        var number = long.Parse(first.Subject["About Quorvane [".Length..^1], CultureInfo.InvariantCulture);
        Assert.InRange(number, 1_000_000, int.MaxValue);
        Assert.NotEqual(first.Subject, second.Subject);
        Assert.Equal($"\n\n\n\n\n-------------\n{HDConstants.HDVersion}\nTest Phone\nHandheld\n3072\nTestOS 1.2\n\nEnglish\n", first.Body);
    }

    [Fact]
    public void The_chart_mail_button_opens_nothing()
    {
        Assert.Null(Button(SendEmail.EmailType.ChartEmail).Send());
        Assert.Empty(_kit.Device.OpenedLinks);
    }

    private sealed class FixedRandom(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }

    [Theory]
    [InlineData(1_000_000, 1_000_000)]
    [InlineData(16_777_217, 16_777_216)]       // above 2^24 single precision keeps even numbers only
    [InlineData(int.MaxValue - 1, int.MaxValue)] // rounds to 2^31: held at the largest, never negative
    public void Ticket_numbers_are_rounded_through_single_precision_and_stay_in_range(int drawn, int expected) =>
        Assert.Equal(expected, SendEmail.DrawTicketNumber(new FixedRandom(drawn)));

    [Fact]
    public void The_save_image_button_only_says_it_is_switched_off()
    {
        var go = _kit.Scene.CreateObject("image");
        var panel = _kit.Scene.CreateObject("panel").AddComponent<Panel>();
        panel.Alpha = 0;
        var label = _kit.Scene.CreateObject("label").AddComponent<Label>();
        var image = go.AddComponent<SaveImage>();
        image.NotificationLabel = label;
        image.PopUpPanel = panel;
        _kit.Scene.Start();

        image.OnPress(true);
        Assert.Equal("", label.Text);
        image.OnPress(false);
        _kit.Scene.Tick(0.6);
        Assert.Equal(SaveImage.DisabledNotice, label.Text);
        Assert.Equal(1f, panel.Alpha);
        Assert.Empty(_kit.Everything()); // no image is made
    }
}
