/*
 * Exercises the client that TapTapServices.Create returns for offline use, and the single kept
 * TapTap component. The client keeps its account in the given data folder, so a second client on
 * the same folder stands for the next run. Account calls finish at once, while the compliance code
 * arrives on a later host step.
 */
using Framebeat.Engine;
using Framebeat.Engine.Hosting;
using Framebeat.Game.Tests.Archive;
using Persistent;
using Platform;

namespace Framebeat.Game.Tests.Platform;

public class OfflineTapTapClientTests
{
    /// <summary>The offline client answers at once: its tasks are already complete.</summary>
    private static T Done<T>(Task<T> task)
    {
        // Checked before Result, which would otherwise block on an unfinished task.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    [Fact]
    public void SignInGivesALocalAccountWhoseComplianceStartSucceedsOnTheNextUpdateStep()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        var previous = SynchronizationContext.Current;
        // The compliance callback needs the host's context to be current, so that host.Step()
        // delivers it. The old context is put back in finally because the test thread is reused.
        SynchronizationContext.SetSynchronizationContext(host.Runtime.Context);
        try
        {
            var client = TapTapServices.Create(new TapTapConfig(), folder.Path);
            client.Init(new TapTapOptions());
            var codes = new List<int>();
            client.RegisterComplianceCallback((code, _) => codes.Add(code));
            Assert.Null(Done(client.GetCurrentTapAccount()));

            var account = Done(client.LoginWithScopes(["public_profile", "basic_info"]));
            Assert.Same(account, Done(client.GetCurrentTapAccount()));
            // The next run finds the account kept in the data folder.
            Assert.Equal(account, Done(TapTapServices.Create(new TapTapConfig(), folder.Path).GetCurrentTapAccount()));
            client.Startup(account.unionId);
            Assert.Empty(codes);
            host.Step();

            Assert.Equal([TapTapComplianceCodes.LOGIN_SUCCESS], codes);
            Assert.Equal(18, Done(client.GetAgeRange()));
            client.Logout();
            Assert.Null(Done(client.GetCurrentTapAccount()));
            Assert.Null(Done(TapTapServices.Create(new TapTapConfig(), folder.Path).GetCurrentTapAccount()));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void TheTapTapObjectIsOneKeptInstance()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("TapTap").AddComponent<TapTap>();
        var second = new GameObject("TapTap 2").AddComponent<TapTap>();
        // The step lets the duplicate's removal take effect; the first object stays the instance.
        host.Step();

        Assert.Same(first, TapTap.Instance);
        Assert.False(second.IsAlive);
        using var folder = new TempFolder();
        // The age range comes from offlineAgeRange even with client set to "sdk"; the default
        // configuration gives 18.
        Assert.Equal(16, Done(TapTapServices.Create(new TapTapConfig { client = "sdk", offlineAgeRange = 16 }, folder.Path).GetAgeRange()));
    }
}
