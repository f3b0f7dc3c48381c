/*
 * Repeats the basic sync steps with each device bound to a different server instance, so that a
 * change has to cross between instances to reach the other device. The fixture starts two
 * instances, and the test takes their addresses from UrlOf, numbered from 1. Changes go in both
 * directions, and the waits tick both devices.
 */
using System.Text.Json.Nodes;
using Quorvane.Platform.Cloud;

namespace Quorvane.Cloud.Tests.Sync;

/// <summary>Two server instances on one database, their live queries joined through Redis.</summary>
public sealed class TwoInstanceServerFixture() : CloudServerFixture(signInPerMinute: 300, resetPerMinute: 100, instances: 2);

/// <summary>The sync holds when the two devices of a user talk to different instances of the server.</summary>
public sealed class TwoInstanceSyncTests(TwoInstanceServerFixture server) : IClassFixture<TwoInstanceServerFixture>, IDisposable
{
    /// <summary>
    /// Devices are added right after they are created, so Dispose closes them even when a later
    /// step fails.
    /// </summary>
    private readonly List<ServerDevice> _devices = new();

    public void Dispose()
    {
        foreach (var d in _devices) d.Dispose();
    }

    [Fact]
    public async Task Devices_on_two_instances_keep_one_library()
    {
        var user = await server.SignUpAsync();
        var a = new ServerDevice(new CloudConfig(server.UrlOf(1), server.AppId));
        _devices.Add(a);
        var b = new ServerDevice(new CloudConfig(server.UrlOf(2), server.AppId));
        _devices.Add(b);
        a.SignIn(user.Email, user.Password);
        b.SignIn(user.Email, user.Password);

        a.Kit.Save(ChartKind.Natal, "Anna", "Anna", "3", "14", "1990", "8:05", "Germany", "Berlin, 16");
        ServerDevice.Until(() => b.Kit.Files(ChartKind.Natal).SequenceEqual(["Anna"]) && b.Kit.Rows(ChartKind.Natal).SequenceEqual(["Anna"]), a, b);

        b.Kit.Save(ChartKind.Natal, "Anna", "Anna", "4", "14", "1990", "8:05", "Germany", "Berlin, 16");
        ServerDevice.Until(() => a.Kit.Lines(ChartKind.Natal, "Anna")[1] == "4", a, b);

        // Fifteen lines, L1 to L15, match the length of a composite chart.
        b.Kit.Save(ChartKind.Composite, "Tomas and Anna", Enumerable.Range(1, 15).Select(i => "L" + i).ToArray());
        ServerDevice.Until(() => a.Kit.Files(ChartKind.Composite).SequenceEqual(["Tomas and Anna"]), a, b);

        a.Kit.Delete(ChartKind.Natal, "Anna");
        ServerDevice.Until(() => b.Kit.Files(ChartKind.Natal).Length == 0 && b.Kit.Rows(ChartKind.Natal).Length == 0, a, b);

        // Both devices could agree while the server still kept the document, so it is asked
        // directly.
        var rows = await server.RestAsync(HttpMethod.Get, "classes/Chart", sessionToken: user.SessionToken);
        Assert.Empty((JsonArray)rows["results"]!);
    }
}
