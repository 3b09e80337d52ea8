/*
 * Tests the lookup, creation and duplicate handling of GenericSingletonClass through a small
 * singleton of its own. TestSingleton counts its OnSingletonCreated calls in a static and carries
 * a Marker that tells instances apart. Each test makes its host with NewHost first, because that
 * also sets the counter back to zero.
 */
using StuntDrive.Engine;
using StuntDrive.Engine.Hosting;
using StuntDrive.Game.State;
using StuntDrive.Testing;

namespace StuntDrive.Game.Tests.State;

public sealed class TestSingleton : GenericSingletonClass<TestSingleton>
{
    public static int Started;
    public int Marker;
    /// <summary>
    /// The hook counts real creations, so a copy that removes itself must not raise the number.
    /// </summary>
    protected override void OnSingletonCreated() => Started++;
}

public class GenericSingletonTests : GameStaticsTest
{
    private static HeadlessHost NewHost()
    {
        TestSingleton.Started = 0;
        return new HeadlessHost(new RuntimeOptions { LogToConsole = false });
    }

    [Fact]
    public void Instance_creates_exactly_one_object_named_after_the_type_and_keeps_returning_it()
    {
        using var host = NewHost();
        var first = TestSingleton.Instance;
        var second = TestSingleton.Instance;
        Assert.Same(first, second);
        Assert.Equal("TestSingleton", first.SceneObject.Name);
        Assert.Single(host.Runtime.FindObjectsOfType<TestSingleton>());
        Assert.Equal(1, TestSingleton.Started);
        // Living in the persistent scene is what lets the instance outlast scene loads.
        Assert.Same(host.Runtime.PersistentScene, first.SceneObject.Scene);
    }

    [Fact]
    public void Instance_finds_one_already_in_the_scene_before_creating()
    {
        using var host = NewHost();
        var placed = new SceneObject("Placed").AddComponent<TestSingleton>();
        Assert.Same(placed, TestSingleton.Instance);
        Assert.Single(host.Runtime.FindObjectsOfType<TestSingleton>());
    }

    [Fact]
    public void A_copy_in_a_scene_loaded_later_removes_itself_and_the_first_stays()
    {
        using var host = NewHost();
        // The copy gets Marker 2 and the first instance Marker 1, so the survivor can be
        // identified and not merely counted.
        host.Runtime.Scenes.Register("Menu", _ => new SceneObject("MenuCopy").AddComponent<TestSingleton>().Marker = 2);
        host.Runtime.Scenes.Register("Level", _ => { });
        var first = TestSingleton.Instance;
        first.Marker = 1;

        host.Runtime.Scenes.Load("Menu");
        // A frame runs after each load, so the scene change and removals are complete before the
        // checks.
        host.Frame();
        host.Runtime.Scenes.Load("Level");
        host.Frame();

        Assert.Same(first, TestSingleton.Instance);
        var live = host.Runtime.FindObjectsOfType<TestSingleton>();
        Assert.Equal(new[] { 1 }, live.Select(s => s.Marker));
        Assert.Equal(1, TestSingleton.Started);
        Assert.Null(host.Runtime.Find("MenuCopy"));
    }
}
