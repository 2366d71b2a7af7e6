using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

public sealed class AssetsTests : IDisposable
{
    private readonly TempFolder _t = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    [Theory]
    // env set and present, beside present, walk-up present → env
    [InlineData(true, true, true, true, "env")]
    // env named but missing → beside the executable
    [InlineData(true, false, true, true, "exe/assets")]
    [InlineData(false, false, true, true, "exe/assets")]
    // nothing beside the executable → the nearest ancestor of the current directory
    [InlineData(false, false, false, true, "repo/assets")]
    [InlineData(false, false, false, false, null)]
    public void ResolutionOrderIsEnvironmentThenBesideTheExecutableThenWalkingUp(
        bool envSet, bool envExists, bool besideExists, bool upExists, string? expected)
    {
        Directory.CreateDirectory(_t["exe"]);
        Directory.CreateDirectory(_t["repo/tests/bin/Debug"]);
        if (envExists)
        {
            Directory.CreateDirectory(_t["env"]);
        }
        if (besideExists)
        {
            Directory.CreateDirectory(_t["exe/assets"]);
        }
        if (upExists)
        {
            Directory.CreateDirectory(_t["repo/assets"]);
        }

        var root = Assets.Resolve(envSet ? _t["env"] : null, _t["exe"], _t["repo/tests/bin/Debug"]);

        // Without any candidate the walk may still find an assets folder above the temp folder; only claim our own.
        if (expected is null)
        {
            Assert.True(root is null || !root.StartsWith(_t.Path, StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(_t[expected], root);
        }
        Assert.Equal(envSet && !envExists ? 1 : 0, _log.Count(Partsy.Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void The_environment_variable_is_read_when_nothing_was_chosen()
    {
        Directory.CreateDirectory(_t["env"]);
        using var env = new EnvironmentScope().Set(Assets.EnvironmentVariable, _t["env"]);
        Assets.Use(null);
        try
        {
            Assert.Equal(_t["env"], Assets.Root);
            Assert.Equal(Path.Combine(_t["env"], "Sprites/a.png"), Assets.FullPath("Sprites\\a.png"));
        }
        finally
        {
            Assets.Use(null);
        }
    }
}
