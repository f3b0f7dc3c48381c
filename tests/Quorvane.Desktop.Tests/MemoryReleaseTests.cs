using Quorvane.Desktop.Memory;

namespace Quorvane.Desktop.Tests;

public class MemoryReleaseTests
{
    private const long MB = 1 << 20;

    [Fact]
    public void Memory_is_released_once_at_rest_after_start_up_and_again_only_after_it_grew_enough()
    {
        bool startupDone = false;
        long held = 300 * MB;
        int ownReleased = 0;
        var release = new MemoryRelease(() => startupDone, () => ownReleased++, () => held);

        Assert.False(release.IsDue(MemoryRelease.RestSeconds + 5)); // start-up work still running
        startupDone = true;
        Assert.False(release.IsDue(MemoryRelease.RestSeconds - 0.1)); // input or work a moment ago
        Assert.True(release.IsDue(MemoryRelease.RestSeconds));

        held = 40 * MB; // what the collector holds once the unused part is given back
        release.Release();
        Assert.Equal(1, ownReleased);
        Assert.False(release.IsDue(60)); // nothing new to give back

        held = 40 * MB + MemoryRelease.WorthReleasingBytes - 1;
        Assert.False(release.IsDue(60));
        held = 40 * MB + MemoryRelease.WorthReleasingBytes;
        Assert.False(release.IsDue(MemoryRelease.RestSeconds - 0.1));
        Assert.True(release.IsDue(MemoryRelease.RestSeconds));
    }
}
