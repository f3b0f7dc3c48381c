using Quorvane.Platform;

namespace Quorvane.Tests.Screen;

/// <summary>The notification panel of the real main screen: a tap closes it and reaches nothing beneath.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly MainScreenHarness _screen = new();

    public void Dispose() => _screen.Dispose();

    public enum Notice { DateAndTime, Saved, SaveImage }

    private void Show(Notice notice)
    {
        switch (notice)
        {
            case Notice.DateAndTime:
                // a day that no month has, over the chart just drawn
                _screen.Parts.Day.Value = "32";
                _screen.Tap(_screen.Parts.NatalButton.GameObject);
                break;
            case Notice.Saved:
                _screen.Tap(_screen.Parts.SaveButton.GameObject);
                break;
            case Notice.SaveImage:
                // from the menu, which closes as the notice opens
                _screen.Tap(_screen.Parts.Menu.GameObject);
                _screen.Scene.Tick(1);
                _screen.Tap(_screen.Parts.SaveImageButton.GameObject);
                break;
        }
        Settle();
    }

    /// <summary>Runs the frame that takes the last input and the one that ends any fade it began.</summary>
    private void Settle()
    {
        _screen.Scene.Tick(0.02);
        _screen.Scene.Tick(1);
    }

    [Theory]
    [InlineData(Notice.DateAndTime)]
    [InlineData(Notice.Saved)]
    [InlineData(Notice.SaveImage)]
    public void A_tap_on_a_notice_closes_it_without_touching_what_lies_under_it(Notice notice)
    {
        _screen.CalculateNatal();
        Settle();
        // The G centre lies under the notice: with no notice shown, a tap there reaches it.
        var centres = _screen.Parts.Chart.GetComponent<CenterMgr>()!;
        var g = centres.m_GDefined!.ActiveSelf ? centres.m_GDefined : centres.m_GUndefined!;
        var centre = _screen.CentreOf(g);
        var frame = _screen.Parts.Notification.GameObject.FindChild("Frame")!;
        Assert.True(frame.GetComponent<Widget>()!.CanvasRect.Contains(centre));
        var beneath = _screen.Scene.HitTest(centre);
        Assert.True(beneath != null && IsUnder(beneath, _screen.Parts.Chart), beneath?.Name);

        Show(notice);
        Assert.True(_screen.Parts.Notification.Alpha > 0.9f);
        Assert.NotEqual("", _screen.Parts.NotificationText.Text.Trim());

        // A tap over the G centre closes the notice and opens no report.
        _screen.Scene.Input.PointerDown(centre.X, centre.Y);
        _screen.Tick();
        _screen.Scene.Input.PointerUp(centre.X, centre.Y);
        Settle();
        Assert.Equal(0, _screen.Parts.Notification.Alpha, 3);
        Assert.Equal(0, _screen.Parts.PopUpPanel.Alpha, 3);
        Assert.Equal("Natal", Settings.GetString("Calculation"));

        // Closed, it no longer catches the finger.
        Assert.Same(beneath, _screen.Scene.HitTest(centre));
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var o = go; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    [Fact]
    public void A_notice_shown_again_after_closing_closes_again()
    {
        _screen.CalculateNatal();
        for (int i = 0; i < 2; i++)
        {
            Show(Notice.SaveImage);
            Assert.True(_screen.Parts.Notification.Alpha > 0.9f);
            var frame = _screen.Parts.Notification.GameObject.FindChild("Frame")!;
            var p = _screen.CentreOf(frame);
            _screen.Scene.Input.PointerDown(p.X + 340, p.Y + 130);
            _screen.Tick();
            Assert.Same(frame, _screen.Scene.HitTest(new Vector2(p.X + 340, p.Y + 130)));
            _screen.Scene.Input.PointerUp(p.X + 340, p.Y + 130);
            Settle();
            Assert.Equal(0, _screen.Parts.Notification.Alpha, 3);
        }
    }
}
