using Plinth;

namespace PlinthTests.Core;

public sealed class SceneCensusTests : IDisposable
{
    // Stands in for a long-lived model holding a handler of the old scene.
    private static readonly List<object> s_longLived = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        s_longLived.Clear();
        _host.Dispose();
    }

    [Fact]
    public void After_a_reload_the_census_names_only_the_destroyed_objects_something_still_holds()
    {
        Scene.Register("census", () =>
        {
            var tower = SceneObject.Create("Tower");
            SceneObject.Create("Block", tower.Transform);
            SceneObject.Create("Crane");
            if (Scene.LoadCount == 0) s_longLived.Add(tower.Transform.GetChild(0).Object);
        });
        _host.Boot("census");
        Scene.Load("census");
        _host.RunFrames(1);

        // The held block keeps its destroyed parent alive through its parent link: the top of the subtree is named.
        Assert.Equal(["Tower"], SceneCensus.FindReachable());
        s_longLived.Clear();
        Assert.Empty(SceneCensus.FindReachable());
        Assert.True(SceneCensus.IsEnabled, "the headless host counts destroyed objects");
    }
}
