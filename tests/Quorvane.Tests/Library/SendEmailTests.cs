/*
 * Mail links are built here from a scene and storage that LibraryKit sets up anew for the test,
 * since xUnit creates one instance of the class for a test case and disposes it afterwards. A test
 * writes chart files or device values first, then triggers SendEmail by Send or by OnPress,
 * because the button reads them at that moment. The result is read back from the returned link,
 * from the links the device recorded and, where a popup is involved, from a label and a panel.
 * Parse takes a link apart again, so that the expected texts can be written unescaped.
 */
using System.Globalization;
using Quorvane.Platform;

namespace Quorvane.Tests.Library;

/// <summary>Backup and support mail links, their escaping and the save-image notice.</summary>
public sealed class SendEmailTests : IDisposable
{
    private readonly LibraryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The popup label and panel stay unset here; a test that expects a notice assigns them before
    /// it sends.
    /// </summary>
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
        // The limit of 2 splits at the first question mark, so one that slipped unescaped into a
        // field would stay in that field instead of cutting it short.
        var query = link["mailto:".Length..].Split('?', 2);
        var fields = query[1].Split('&');
        Assert.Equal(2, fields.Length); // no text added a field
        Assert.StartsWith("subject=", fields[0]);
        Assert.StartsWith("body=", fields[1]);
        // Unescaping comes after the split: an ampersand inside a name is still %26 while the
        // fields are separated and so cannot pass for a separator.
        return (query[0], Uri.UnescapeDataString(fields[0]["subject=".Length..]), Uri.UnescapeDataString(fields[1]["body=".Length..]));
    }

    /// <summary>
    /// Characters outside ASCII are escaped by their UTF-8 bytes, so the one letter é gives the two
    /// groups %c3%a9.
    /// </summary>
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
        // UnescapeDataString takes hex digits of either case, so this round trip shows that no
        // text is lost, while the comparison above it is what holds the digits to lower case.
        Assert.Equal(text, Uri.UnescapeDataString(escaped));
    }

    [Fact]
    public void A_long_text_is_escaped_whole()
    {
        // Nine characters repeated 20,000 times make 180,000, and each repeat grows to 22 when
        // escaped, so 440,000 are expected.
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
        // Send both returns the link and opens it, and the two must be the same single link.
        Assert.Equal([link], _kit.Device.OpenedLinks);
        Assert.Equal(("", "Quorvane Backup", "Quorvane - Chart backup\n\n"), Parse(link!));
        Assert.True(ChartFiles.FolderExists(ChartKind.Natal));
    }

    [Fact]
    public void The_backup_lists_each_natal_chart_on_a_line_and_names_arrive_intact()
    {
        // The expected rows hold English month abbreviations, so the culture is fixed before the
        // backup formats its dates.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "3", "3", "1990", "9:05", "United States", "Springfield, IL"]);
        // The lines of a record are name, month, day, year, time, country and place. The backup
        // row puts them in another order: 12, 31, 2001, 23:59 becomes "23:59, Dec 31, 2001", and a
        // time such as 9:05 is padded to 09:05.
        ChartFiles.Write(ChartKind.Natal, "Zoë & Jo + 1", ["Zoë & Jo + 1", "12", "31", "2001", "23:59", "Norway", "Oslo, 12"]);
        // A record that stops after the time is still listed; its missing country and place come
        // out empty, which leaves the ", , " at the end of its row.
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
        // The last row also ends in a line break, so the split yields one empty piece at the end,
        // which is dropped below.
        Assert.Equal("", lines[^1]);
        // Rows are sorted before comparing, so the test does not depend on the order in which the
        // folder lists its files.
        Assert.Equal(
            ["Anna, 09:05, Mar 3, 1990, United States, Springfield, IL", "Short, 00:00, Jan 2, 1970, , ", "Zoë & Jo + 1, 23:59, Dec 31, 2001, Norway, Oslo, 12"],
            lines[..^1].Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The rows without a remark have a letter in the year, the hour 25, and a minute value of
    /// 99999999999, which is more than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("Bad\n13\n3\n1990\n9:05\nNorway\nOslo, 12\n")]   // month 13
    [InlineData("Bad\n2\n30\n1990\n9:05\nNorway\nOslo, 12\n")]   // 30 February
    [InlineData("Bad\n3\n3\n1990\n905\nNorway\nOslo, 12\n")]     // no ":"
    [InlineData("Bad\n3\n3\n1990\n\nNorway\nOslo, 12\n")]        // empty time
    [InlineData("Bad\n3\n3\n19x0\n9:05\nNorway\nOslo, 12\n")]
    [InlineData("Bad\n3\n3\n99999\n9:05\nNorway\nOslo, 12\n")]   // year 99999
    [InlineData("Bad\n3\n3\n1990\n25:00\nNorway\nOslo, 12\n")]
    [InlineData("Bad\n3\n3\n1990\n9:99999999999\nNorway\nOslo, 12\n")]
    [InlineData("\u0000\u0001\u0002\u00ff\u00fe binary \u0000")] // binary content
    [InlineData("")]                                             // empty file
    public void A_chart_that_cannot_be_read_is_left_out_of_the_backup_and_named_and_the_others_are_mailed(string content)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Settings.SetString("Language", "German");
        ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "3", "3", "1990", "9:05", "United States", "Springfield, IL"]);
        // Raw content is put straight into the folder, because the malformed cases include text
        // that is not a list of record lines at all.
        _kit.Put("Charts", "Bad.hd", content);

        var link = Button(SendEmail.EmailType.BackupEmail).Send();

        Assert.Equal(link, Assert.Single(_kit.Device.OpenedLinks));
        var body = Parse(link!).Body;
        // After the good rows come a blank line, the message in the language chosen in the
        // settings, and the name of the skipped file without its extension.
        Assert.Equal("Quorvane - Chart backup\n\nAnna, 09:05, Mar 3, 1990, United States, Springfield, IL\n\n"
                     + HDConstants.ChartDetails[LibraryMessages.BackupSkippedRow, HDConstants.GetLanguageIndex("German")] + "\nBad\n", body);
    }

    [Fact]
    public void A_pipe_or_a_folder_named_like_a_chart_is_never_opened_and_is_named()
    {
        ChartFiles.Write(ChartKind.Natal, "Anna", ["Anna", "3", "3", "1990", "9:05", "United States", "Springfield, IL"]);
        Directory.CreateDirectory(_kit.PathIn("Charts", "Folder.hd"));
        // mkfifo is a Unix command, so this test needs a system that has it.
        var fifo = System.Diagnostics.Process.Start("mkfifo", [_kit.PathIn("Charts", "Pipe.hd")])!;
        fifo.WaitForExit();
        Assert.Equal(0, fifo.ExitCode);

        // Opening the pipe for reading would wait for a writer for ever.
        var send = Task.Run(() => Button(SendEmail.EmailType.BackupEmail).Send());
        // The backup runs on a task with a limit of 20 seconds, so that a blocked read fails this
        // test instead of stalling the whole run.
        Assert.True(send.Wait(TimeSpan.FromSeconds(20)), "the backup hung on the pipe");

        var body = Parse(send.Result!).Body;
        // The check stops after the name because no culture is set here and the date text may
        // differ.
        Assert.StartsWith("Quorvane - Chart backup\n\nAnna, ", body);
        Assert.EndsWith("\nPipe\n", body);
        Assert.DoesNotContain("Folder", body); // a folder is no chart file at all: not listed
    }

    [Fact]
    public void A_backup_too_long_for_one_link_goes_into_a_file_that_the_user_is_told_about()
    {
        var record = new[] { "", "3", "3", "1990", "9:05", "United States", "Springfield, IL" };
        // A row takes about 68 characters, so 1400 of them come to some 95,000 before escaping,
        // which has to exceed the limit for one link.
        for (int i = 0; i < 1400; i++)
            ChartFiles.Write(ChartKind.Natal, "Person number " + i, [(record[0] = "Person number " + i), .. record[1..]]);
        var notice = _kit.Scene.CreateObject("notice").AddComponent<Label>();
        var panel = _kit.Scene.CreateObject("panel").AddComponent<Panel>();
        panel.Alpha = 0;
        var mail = Button(SendEmail.EmailType.BackupEmail);
        (mail.NotificationLabel, mail.PopUpPanel) = (notice, panel);

        var link = mail.Send();
        // The popup fades in over scene time, so the clock is moved on before its alpha is read.
        _kit.Scene.Tick(0.6);

        // A link is still produced, but its body names the file instead of carrying the rows.
        Assert.True(link!.Length <= SendEmail.MaxLinkLength);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(_kit.Storage, SendEmail.BackupFolder)));
        var lines = File.ReadAllLines(file);
        Assert.Equal("Quorvane - Chart backup", lines[0]);
        Assert.Equal(1400, lines.Count(l => l.StartsWith("Person number ", StringComparison.Ordinal)));
        Assert.Contains(file, notice.Text);
        Assert.Contains(file, Parse(link).Body);
        Assert.Equal(1f, panel.Alpha);
    }

    [Fact]
    public void The_support_message_carries_a_ticket_in_its_subject_and_the_device_details_in_its_body()
    {
        _kit.Device.DeviceModel = "Test Phone";
        _kit.Device.DeviceType = DeviceType.Handheld;
        _kit.Device.SystemMemoryMB = 3072;
        _kit.Device.OperatingSystem = "TestOS 1.2";
        // An empty region still takes its own line, seen below as the blank line between the
        // system and the language.
        _kit.Device.Region = "";
        _kit.Device.SystemLanguage = SystemLanguage.English;
        // A fixed seed makes the two draws repeatable, so the check that the tickets differ cannot
        // fail by chance.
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

    /// <summary>
    /// Returns the chosen value whatever bounds are passed, so a test can place a draw exactly
    /// where rounding matters. This works as long as the ticket is drawn through the overload with
    /// two bounds.
    /// </summary>
    private sealed class FixedRandom(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }

    /// <summary>
    /// 16,777,217 lies halfway between two floats and goes to the even one, 16,777,216.
    /// 2,147,483,646 rounds up to 2,147,483,648, one more than an int can hold, hence the cap.
    /// </summary>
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

        // The finger going down must leave the label empty; the notice belongs to the release.
        image.OnPress(true);
        Assert.Equal("", label.Text);
        image.OnPress(false);
        _kit.Scene.Tick(0.6);
        Assert.Equal(SaveImage.DisabledNotice, label.Text);
        Assert.Equal(1f, panel.Alpha);
        Assert.Empty(_kit.Everything()); // no image is made
    }
}
