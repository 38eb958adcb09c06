/*
 * Plays a recorded input script against each lock scene and judges the run by its end status and
 * log. The run stops when the status leaves Running or after 3000 frames; it must then be
 * ScriptEnded, with the telling line logged exactly once.
 */
using AlienBox.Engine.Hosting;
using System.Numerics;
using AlienBox.Engine;
using AlienBox.Game;
using AlienBox.Tests.Fixtures;

namespace AlienBox.Tests.Game.components;

public class LockScriptTests
{
    [Theory]
    [InlineData("LockOne", "lock-one.txt", "Code Matched")]
    [InlineData("LockTwo", "lock-two.txt", "scene_1 got Button_Fun")]
    public void The_lock_scripts_open_both_locks_by_real_input(string scene, string script, string once)
    {
        var file = Path.Combine(HostFixtures.RepoAssetsDir, "..", "tests", "scripts", script);
        using var r = new LockRun(scene, file);
        r.Run.Host.RunUntil(() => r.Run.Host.Status != HostStatus.Running, 3000);
        Assert.True(r.Run.Host.Status == HostStatus.ScriptEnded, r.Run.Host.Failure);
        Assert.Equal(1, r.Count(once));
        Assert.DoesNotContain(r.Run.Log, l => l.Contains("failed", StringComparison.Ordinal));
    }
}
