using System.Globalization;
using System.Text;
using Quorvane.Platform;

namespace Quorvane;

/// <summary>
/// A button that hands a prepared message to the mail app through a mail link: the chart backup
/// (every natal chart, one line each) or the support message (ticket number and device details).
/// It acts when the finger comes up, enabled or not, dragged or not. Nothing is sent from here.
/// </summary>
public sealed class SendEmail : Component
{
    public enum EmailType { SystemEmail = 0, BackupEmail = 1, ChartEmail = 2 }

    public const string DefaultSupportAddress = "support@quorvane.app";
    public const string BackupSubject = "Quorvane Backup";
    public const string BackupHeading = "Quorvane - Chart backup";
    public const string SupportSubjectStart = "About Quorvane [";
    public const string DetailsRule = "-------------";
    public const string BackupDatePattern = "HH:mm, MMM d, yyyy";

    public EmailType emailtype;

    /// <summary>
    /// The longest mail link handed to the mail app. A program argument on Linux holds at most
    /// 128 KiB; a backup whose link would be longer goes into a file instead (see <see cref="Send"/>).
    /// </summary>
    public const int MaxLinkLength = 100_000;

    /// <summary>Folder of the storage folder that backups too long for one mail are written to.</summary>
    public const string BackupFolder = "Backups";

    /// <summary>Where the backup tells the user about a backup written to a file (optional).</summary>
    public Label? NotificationLabel;
    public Panel? PopUpPanel;

    /// <summary>Where support messages go.</summary>
    public string SupportAddress = DefaultSupportAddress;

    public override void OnPress(bool isDown)
    {
        if (!isDown) Send();
    }

    /// <summary>Builds this button's message and opens its mail link; returns the link, or null when none was opened.</summary>
    public string? Send()
    {
        var ticket = DrawTicketNumber(Device.Current.Random);
        string recipient, subject, body;
        switch (emailtype)
        {
            case EmailType.BackupEmail:
                recipient = "";
                subject = BackupSubject;
                var skipped = new List<string>();
                body = BackupHeading + "\n\n" + LoadAllCharts(skipped);
                if (skipped.Count > 0)
                    body += "\n" + LibraryMessages.Text(LibraryMessages.BackupSkippedRow) + "\n" + string.Join("\n", skipped) + "\n";
                var whole = "mailto:" + recipient + "?subject=" + MyEscapeURL(subject) + "&body=" + MyEscapeURL(body);
                if (whole.Length > MaxLinkLength)
                {
                    try
                    {
                        body = BackupAsFile(body);
                    }
                    catch (Exception e) when (LibraryMessages.IsStorageFailure(e))
                    {
                        Log.Error("Backup not written to a file: " + e.Message);
                        LibraryMessages.Show(NotificationLabel, PopUpPanel, LibraryMessages.Text(LibraryMessages.StorageNotWritableRow));
                        return null;
                    }
                }
                break;
            case EmailType.SystemEmail:
                recipient = SupportAddress;
                subject = SupportSubjectStart + ticket.ToString(CultureInfo.InvariantCulture) + "]";
                body = SupportBody(Device.Current);
                break;
            default:
                return null;
        }
        var link = "mailto:" + recipient + "?subject=" + MyEscapeURL(subject) + "&body=" + MyEscapeURL(body);
        return Device.Current.OpenUrl(link) ? link : null;
    }

    /// <summary>
    /// A ticket number from 1,000,000 up to (not including) 2,147,483,647, rounded through single
    /// precision as the support desk's numbers have always been; the rounding can reach 2^31,
    /// which is held at the largest whole number instead of wrapping round to a negative one.
    /// </summary>
    public static int DrawTicketNumber(Random random)
    {
        var rounded = (double)(float)random.Next(1_000_000, int.MaxValue);
        return rounded >= int.MaxValue ? int.MaxValue : (int)rounded;
    }

    /// <summary>Five blank lines for the user's words, a rule, then the device details one a line.</summary>
    public static string SupportBody(Device device)
    {
        var body = new StringBuilder("\n\n\n\n\n").Append(DetailsRule).Append('\n');
        foreach (var line in new[]
                 {
                     HDConstants.HDVersion, device.DeviceModel, device.DeviceType.ToString(),
                     device.SystemMemoryMB.ToString(CultureInfo.InvariantCulture), device.OperatingSystem,
                     device.Region ?? "", device.SystemLanguage.ToString(),
                 })
            body.Append(line).Append('\n');
        return body.ToString();
    }

    /// <summary>
    /// A text escaped for a mail link's subject or body: UTF-8, every byte but letters, digits
    /// and "-", ".", "_", "~" as "%" and two lower-case hex digits (a space is "%20", a line feed
    /// "%0a", "+" "%2b", "&amp;" "%26"), so no text can add or change a field of the link.
    /// </summary>
    public static string MyEscapeURL(string url)
    {
        var escaped = Uri.EscapeDataString(url ?? "");
        var result = new StringBuilder(escaped.Length);
        for (var i = 0; i < escaped.Length; i++)
        {
            result.Append(escaped[i]);
            if (escaped[i] == '%' && i + 2 < escaped.Length)
            {
                result.Append(char.ToLowerInvariant(escaped[i + 1])).Append(char.ToLowerInvariant(escaped[i + 2]));
                i += 2;
            }
        }
        return result.ToString();
    }

    /// <summary>
    /// One backup line per natal chart, in listing order: name, birth moment ("HH:mm, MMM d, yyyy"
    /// in the device's culture), country and city line, joined by ", ". A file whose date or time
    /// does not make a valid moment ends the backup with the error.
    /// </summary>
    public static string LoadAllCharts()
    {
        var result = new StringBuilder();
        foreach (var name in ListForBackup(null)) result.Append(BackupLine(name));
        return result.ToString();
    }

    /// <summary>
    /// The backup lines of every natal chart that can be read; each chart that cannot (a date or
    /// time that makes no moment, a file that cannot be read, something that is no plain file)
    /// is left out and its name added to <paramref name="skipped"/>, so one bad file no longer
    /// keeps every other chart out of the backup.
    /// </summary>
    public static string LoadAllCharts(List<string> skipped)
    {
        var result = new StringBuilder();
        foreach (var name in ListForBackup(skipped))
        {
            try
            {
                result.Append(BackupLine(name));
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Backup: chart \"{name}\" left out: {e.Message}");
                skipped.Add(name);
            }
        }
        return result.ToString();
    }

    /// <summary>Largest natal chart file the backup opens (a chart is a few dozen bytes).</summary>
    private const long MaxChartFileBytes = 64 * 1024;

    /// <summary>
    /// The natal chart names, with the folder made when missing. With <paramref name="skipped"/>,
    /// an entry that is not a plain chart file of a sensible size (a folder, a named pipe or a
    /// device, which report no size, or a huge file) is never opened but named there.
    /// </summary>
    private static IEnumerable<string> ListForBackup(List<string>? skipped)
    {
        ChartFiles.EnsureFolder(ChartKind.Natal);
        foreach (var name in ChartFiles.List(ChartKind.Natal))
        {
            if (skipped != null)
            {
                var info = new FileInfo(ChartFiles.PathOf(ChartKind.Natal, name));
                if (!info.Exists || info.Length == 0 || info.Length > MaxChartFileBytes)
                {
                    Log.Error($"Backup: \"{name}\" left out: not a chart file.");
                    skipped.Add(name);
                    continue;
                }
            }
            yield return name;
        }
    }

    private static string BackupLine(string name)
    {
        var record = ChartRecord.FromLines(ChartFiles.ReadLines(ChartKind.Natal, name));
        var time = record.Time.Split(':');
        if (time.Length < 2) throw new FormatException($"Chart \"{name}\": the time \"{record.Time}\" has no \":\".");
        var moment = new DateTime(Whole(record.Year), Whole(record.Month), Whole(record.Day), Whole(time[0]), Whole(time[1]), 0);
        return record.Name + ", " + moment.ToString(BackupDatePattern, CultureInfo.CurrentCulture) + ", "
               + record.Country + ", " + record.City + "\n";
    }

    /// <summary>
    /// Writes a backup too long for one mail link into a file of the storage folder's "Backups"
    /// folder, tells the user where on the notification panel, and returns the short body of the
    /// mail that goes out instead (the heading and the same words), to which the file can be attached.
    /// </summary>
    private string BackupAsFile(string body)
    {
        var folder = Path.Combine(Device.Current.StorageFolder, BackupFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, BackupSubject + " " + Device.Current.UtcNow.ToString("yyyy-MM-dd HHmmss", CultureInfo.InvariantCulture) + ".txt");
        AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(body));
        Log.Info($"Backup too long for one mail link ({body.Length} characters); written to {path}.");
        var notice = LibraryMessages.Text(LibraryMessages.BackupAsFileRow) + "\n" + path;
        LibraryMessages.Show(NotificationLabel, PopUpPanel, notice);
        return BackupHeading + "\n\n" + notice + "\n";
    }

    private static int Whole(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>The save-image button: saving images is switched off, so it only says so.</summary>
public sealed class SaveImage : Component
{
    public const string DisabledNotice =
        "This functionality is disabled and will be removed in future versions. Please take a screenshot directly with your phone.";

    public Label? NotificationLabel;
    public Panel? PopUpPanel;

    public override void OnPress(bool isDown)
    {
        if (isDown || !Enabled) return;
        if (NotificationLabel != null) NotificationLabel.Text = DisabledNotice;
        SaveLoadScript.FadeIn(PopUpPanel);
    }
}
