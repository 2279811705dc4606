/*
 * Checks how scenes are entered, replaced and refused, using builders registered under a name when
 * the driver is created. Loading a scene runs its builder, and probes sharing one journal record
 * the lifecycle calls that follow. Some tests compare that journal with an exact order, others
 * look at which objects and which active scene remain. Background loads are stepped frame by frame
 * to see when the operation finishes.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Scenes;

public class SceneEntryTests
{
    [Fact]
    public void EveryObjectIsCreatedAndEnabledBeforeAnyStartRuns()
    {
        var journal = new List<string>();
        var driver = new EngineDriver(e => e.Scenes.Register("MainUI", scene =>
        {
            var manager = new SceneObject("Manager", scene.Engine);
            manager.AddComponent(new Probe { Journal = journal });
            var screen = SceneObject.Create("Screen", manager);
            screen.AddComponent(new Probe { Journal = journal });
            var hidden = SceneObject.Create("Hidden", manager);
            hidden.AddComponent(new Probe { Journal = journal });
            // Switched off after its probe was added but before the builder returns, and no call
            // of it reaches the journal. Creation therefore waits until the builder is done, not
            // for AddComponent.
            hidden.SetActive(false);
            var status = new SceneObject("Status", scene.Engine);
            status.AddComponent(new Probe { Journal = journal });
        }));

        // Runs the scene through its first frame as well, since start and update are in the
        // journal without a separate step.
        driver.LoadScene("MainUI");

        // Create and enable come as a pair for each object, parent before child, then the starts,
        // then the updates. A start may thus rely on the other active objects having been created.
        Assert.Equal(new[]
        {
            "Manager:create", "Manager:enable", "Screen:create", "Screen:enable", "Status:create", "Status:enable",
            "Manager:start", "Screen:start", "Status:start",
            "Manager:update", "Screen:update", "Status:update",
        }, journal);
        Assert.Equal("MainUI", driver.ActiveScene);
    }

    [Fact]
    public void AnInactiveObjectIsCreatedOnlyWhenFirstActivated()
    {
        var journal = new List<string>();
        var driver = new EngineDriver(e => e.Scenes.Register("MainUI", scene =>
        {
            var hidden = new SceneObject("Hidden", scene.Engine);
            hidden.AddComponent(new Probe { Journal = journal });
            hidden.SetActive(false);
        }));
        driver.LoadScene("MainUI");
        Assert.Empty(journal);

        // Inactive objects must be asked for explicitly here, as this one hasn't been activated
        // yet.
        var hiddenObject = driver.Engine.AllObjects(includeInactive: true).Single(o => o.Name == "Hidden");
        hiddenObject.SetActive(true);
        driver.StepFrame();
        // The disable call is made at once, with no step between this line and the check.
        hiddenObject.SetActive(false);

        Assert.Equal(new[] { "Hidden:create", "Hidden:enable", "Hidden:start", "Hidden:update", "Hidden:disable" }, journal);
    }

    [Fact]
    public void LoadingReplacesTheSceneButKeepsSurvivingObjects()
    {
        var journal = new List<string>();
        var driver = new EngineDriver(e =>
        {
            e.Scenes.Register("LoadApp", scene =>
            {
                var keeper = new SceneObject("PlayFabManager", scene.Engine);
                keeper.AddComponent(new Probe { Journal = journal });
                // Takes the object out of the scene's fate; the loader below gets no such mark and
                // is destroyed by the next load.
                keeper.SurviveSceneLoads();
                new SceneObject("Loader", scene.Engine).AddComponent(new Probe { Journal = journal });
            });
            e.Scenes.Register("MainUI", scene => new SceneObject("Menu", scene.Engine));
        });
        driver.LoadScene("LoadApp");
        // Drops the calls of the first load, so what follows was caused by the second one.
        journal.Clear();

        driver.LoadScene("MainUI");

        Assert.Equal("MainUI", driver.ActiveScene);
        Assert.NotNull(driver.Engine.Find("PlayFabManager"));
        Assert.NotNull(driver.Engine.Find("Menu"));
        Assert.Null(driver.Engine.Find("Loader"));
        Assert.Contains("Loader:destroy", journal);
        Assert.DoesNotContain("PlayFabManager:destroy", journal);
        // Survival means being left untouched, not being switched off and on again around the
        // load.
        Assert.DoesNotContain("PlayFabManager:disable", journal);
    }

    [Fact]
    public void AnUnknownSceneIsLoggedAndDoesNotHang()
    {
        var driver = new EngineDriver(e => e.Scenes.Register("MainUI", _ => { }));
        driver.LoadScene("MainUI");

        // Failure is reported through the returned operation here and through the return value of
        // the direct load below; neither throws.
        var op = driver.Engine.Scenes.LoadSceneInBackground("Nowhere");
        bool direct = driver.Engine.Scenes.LoadScene("Nowhere");
        driver.StepFrame();

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.False(direct);
        Assert.Equal("MainUI", driver.ActiveScene);
        // One error for each of the two attempts, both naming the scene.
        Assert.Equal(2, driver.LogSink.Lines.Count(l => l.Level == Quillon.Engine.Core.LogLevel.Error && l.Message.Contains("\"Nowhere\"")));
    }

    [Fact]
    public void ABackgroundLoadReportsDoneOnceTheSceneIsInPlace()
    {
        var driver = new EngineDriver(e =>
        {
            e.Scenes.Register("SceneLoader", _ => { });
            e.Scenes.Register("MainUI", scene => new SceneObject("Menu", scene.Engine));
        });
        driver.LoadScene("SceneLoader");

        var op = driver.Engine.Scenes.LoadSceneInBackground("MainUI");
        // The request alone changes nothing: the old scene stays active through the first step,
        // and the second step puts the new one in place and completes the operation.
        Assert.False(op.IsDone);
        driver.StepFrame();
        Assert.False(op.IsDone);
        Assert.Equal("SceneLoader", driver.ActiveScene);
        driver.StepFrame();

        Assert.True(op.IsDone);
        Assert.True(op.Succeeded);
        Assert.Equal("MainUI", driver.ActiveScene);
        Assert.NotNull(driver.Engine.Find("Menu"));
    }

    [Fact]
    public void StaticsAndSurvivorsOutliveSeveralLoads()
    {
        // Counts builder runs. Returning to a scene builds it afresh, so loading SceneLoader,
        // MainUI and SceneLoader gives 3.
        int builds = 0;
        var driver = new EngineDriver(e =>
        {
            e.Scenes.Register("SceneLoader", _ => builds++);
            e.Scenes.Register("MainUI", _ => builds++);
        });
        driver.LoadScene("SceneLoader");
        // Made outside a builder, so survival doesn't depend on having been created while a scene
        // was being built.
        var keeper = new SceneObject("Sounds", driver.Engine);
        keeper.SurviveSceneLoads();
        driver.LoadScene("MainUI");
        driver.LoadScene("SceneLoader");

        Assert.Equal(3, builds);
        Assert.True(keeper.IsAlive);
        // A survivor belongs to a scene of its own, which is why replacing the active one passes
        // it by.
        Assert.Equal(SceneManager.SurvivingSceneName, keeper.Scene.Name);
    }
}
