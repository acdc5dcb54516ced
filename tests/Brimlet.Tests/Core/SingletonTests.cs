/*
 * Checks how three kinds of singleton base find, create and give up their instance. Manager is
 * found or created through Instance, outlives scene loads and stays shut down after a quit or a
 * destroy. Panel belongs to its scene, and Keeper lets the first component win. Tests build the
 * scene by hand, read Instance, and use Step to let pending work such as destruction take effect.
 */
using Tavrel.Core;
using Tavrel.Engine;

namespace Tavrel.Brimlet.Tests.Core;

public class SingletonTests : CoreTestBase
{
    /// <summary>
    /// Each type passes itself as the type argument, so static fields in the generic base are
    /// separate for each.
    /// </summary>
    public class Manager : Singleton<Manager> { }
    public class Panel : SceneSingleton<Panel> { }
    public class Keeper : PersistentSceneSingleton<Keeper> { }

    [Fact]
    public void Instance_FindsTheComponentAlreadyInTheScene_AndMarksItPersistent()
    {
        var existing = new GameObject("Managers").AddComponent<Manager>();
        // Counted after the component is added, so an equal count at the end shows that the lookup
        // created no extra object.
        int objects = Scene.ObjectCount;

        Assert.Same(existing, Manager.Instance);
        Assert.Same(existing, Manager.Instance);
        Assert.True(existing.gameObject.SurvivesSceneLoad);
        Assert.Equal(objects, Scene.ObjectCount);
    }

    [Fact]
    public void Instance_CreatesANamedPersistentObject_WhenTheSceneHasNone()
    {
        var created = Manager.Instance;

        Assert.NotNull(created);
        // FullName of a nested type joins the outer type with a plus sign, so the name ends in
        // "SingletonTests+Manager (Singleton)".
        Assert.Equal(typeof(Manager).FullName + " (Singleton)", created.gameObject.name);
        Assert.True(created.gameObject.SurvivesSceneLoad);
        Assert.Same(created, Manager.Instance);
    }

    [Fact]
    public void AfterApplicationQuit_InstanceIsNone_AndWarnsOnEveryAccess()
    {
        new GameObject("Managers").AddComponent<Manager>();
        Assert.NotNull(Manager.Instance);

        Scene.SendApplicationQuit();
        // Capture starts after the quit, so the log holds just the two reads below, one warning
        // each.
        using var log = Log.Capture();
        Assert.Null(Manager.Instance);
        Assert.Null(Manager.Instance);

        var expected = "[Singleton] Instance '" + typeof(Manager).FullName + "' already destroyed. Returning null.";
        Assert.Equal(new[] { expected, expected }, log.Messages(LogLevel.Warning).ToArray());
    }

    [Fact]
    public void DestroyingTheComponent_ShutsTheTypeDown_EvenForALaterComponent()
    {
        var first = Manager.Instance;
        EngineObject.Destroy(first.gameObject);
        Step();

        // A fresh search would find this component; null shows that the shutdown belongs to the
        // type and not to the destroyed object.
        new GameObject("Again").AddComponent<Manager>();
        using var log = Log.Capture();
        Assert.Null(Manager.Instance);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void SceneSingleton_WithThreeComponents_UsesTheFirst_AndLogsTheErrorOnce()
    {
        var first = new GameObject("A").AddComponent<Panel>();
        new GameObject("B").AddComponent<Panel>();
        new GameObject("C").AddComponent<Panel>();

        using var log = Log.Capture();
        Assert.Same(first, Panel.Instance);
        Assert.Same(first, Panel.Instance);

        Assert.Equal(new[] { "There is more than one Panel in the scene." }, log.Messages(LogLevel.Error).ToArray());
    }

    [Fact]
    public void SceneSingleton_WithNone_AddsAHiddenObjectThatDoesNotPersist()
    {
        var created = Panel.Instance;

        Assert.NotNull(created);
        Assert.Equal(HideFlags.HideAndDontSave, created.gameObject.hideFlags);
        Assert.False(created.gameObject.SurvivesSceneLoad);
        Assert.Same(created, Panel.Instance);
    }

    [Fact]
    public void PersistentSceneSingleton_KeepsTheFirst_AndRemovesLaterObjects()
    {
        var first = new GameObject("First").AddComponent<Keeper>();
        var second = new GameObject("Second").AddComponent<Keeper>();
        Step();

        Assert.Same(first, Keeper.Instance);
        Assert.True(first.gameObject.SurvivesSceneLoad);
        // Uses the engine's == because a destroyed object equals null while the C# reference is
        // still set; Assert.Null would look at the reference.
        Assert.True(second == null);
    }
}
