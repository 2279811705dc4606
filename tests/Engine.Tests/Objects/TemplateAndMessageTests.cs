/*
 * Checks how registered templates become scene objects, how pictures are listed by folder, and how
 * messages sent by name reach component methods. RegisterBall hands the engine a factory, and the
 * template tests then load or instantiate through Resources and look the results up with Find or
 * FindObjectsOfType. The message tests put a Responder on a scene object, call SendMessage and
 * read back what the handlers wrote into Heard. Each test builds its own EngineDriver, so
 * registrations, objects and captured log lines are not shared between tests.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Objects;

public class TemplateAndMessageTests
{
    private sealed class Holder : Component
    {
        /// <summary>
        /// Keeps the name as it was while OnCreate ran, so a test can tell whether the clone was
        /// renamed before its components were created or only afterwards.
        /// </summary>
        public string? SeenAtCreate;

        protected override void OnCreate() => SeenAtCreate = SceneObject.Name;

        protected override void OnStart()
        {
            // A holder made from the template survives; a second copy placed by name would not.
            if (Engine.Find("GameSounds") != null && SceneObject.Name != "GameSounds") SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Passed to the EngineDriver constructor as a setup step, so the template is known before the
    /// test body asks for it. The child and the component give the tests something to look for in a
    /// copy.
    /// </summary>
    private static void RegisterBall(GameEngine e) =>
        e.Resources.RegisterTemplate("Match/Ball", engine =>
        {
            var ball = new SceneObject("Ball", engine);
            SceneObject.Create("Shadow", ball);
            ball.AddComponent<Holder>();
            return ball;
        });

    [Fact]
    public void AnInstanceIsNamedAfterItsTemplateWithClone()
    {
        var driver = new EngineDriver(RegisterBall);
        var template = driver.Engine.Resources.LoadTemplate("Match/Ball")!;

        var instance = driver.Engine.Resources.Instantiate("Match/Ball")!;

        Assert.Equal("Ball", template.Name);
        Assert.Equal("Ball(Clone)", instance.Name);
        Assert.NotEqual(template.Name, instance.Name);
        Assert.Same(instance, driver.Engine.Find("Ball(Clone)"));
        // The template was loaded above, yet a lookup by its name finds nothing: templates stay
        // out of scene searches, and only the instance is visible.
        Assert.Null(driver.Engine.Find("Ball"));
        Assert.Equal("Ball(Clone)", instance.GetComponent<Holder>()!.SeenAtCreate);
        Assert.NotNull(instance.Transform.Find("Shadow"));
    }

    [Fact]
    public void TwoInstancesAreSeparateObjects()
    {
        var driver = new EngineDriver(RegisterBall);
        var a = driver.Engine.Resources.Instantiate("Match/Ball")!;
        var b = driver.Engine.Resources.Instantiate("Match/Ball")!;
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // The factory also puts a Holder on the template, so a count of 2 rather than 3 shows that
        // searches by type skip the template.
        Assert.Equal(2, driver.Engine.FindObjectsOfType<Holder>().Count);
    }

    [Fact]
    public void AMissingTemplateIsLoggedAndGivesNothing()
    {
        var driver = new EngineDriver();
        Assert.Null(driver.Engine.Resources.Instantiate("Stadiums/Stadium_99"));
        Assert.Contains(driver.LogSink.Lines, l => l.Level == Quillon.Engine.Core.LogLevel.Error && l.Message.Contains("Stadiums/Stadium_99"));
    }

    [Fact]
    public void AllPicturesUnderAFolderLoadInPathOrder()
    {
        var driver = new EngineDriver();
        var lib = driver.Engine.Resources;
        lib.RegisterPicture("Flags/us", new Resources.Picture("us", 4, 4));
        lib.RegisterPicture("Flags/de", new Resources.Picture("de", 4, 4));
        // "Flagship" begins with the letters "Flags" but has no slash after them, so a plain
        // prefix match would wrongly return a third picture. "us" is registered before "de" to
        // show that the result is sorted, not in registration order.
        lib.RegisterPicture("Flagship", new Resources.Picture("ship", 4, 4));
        Assert.Equal(new[] { "de", "us" }, lib.LoadAllPictures("Flags").Select(p => p.Name));
    }

    /// <summary>
    /// DialogOkOnClick is overloaded so that the recorded text shows which overload was picked.
    /// DialogCancelOnClick has no overload with a parameter, so a message sent with an argument
    /// still reaches it and the argument is dropped.
    /// </summary>
    private sealed class Responder : Component
    {
        public List<string> Heard = new();

        public void DialogOkOnClick() => Heard.Add("ok");
        public void DialogOkOnClick(string text) => Heard.Add("ok:" + text);
        public void DialogCancelOnClick() => Heard.Add("cancel");
        public void TimerComplete(int value) => Heard.Add("timer:" + value);
        public void Explode() => throw new InvalidOperationException("handler failed");
    }

    [Theory]
    [InlineData("DialogOkOnClick", null, "ok")]
    [InlineData("DialogOkOnClick", "Quillon", "ok:Quillon")]
    [InlineData("DialogCancelOnClick", null, "cancel")]
    [InlineData("DialogCancelOnClick", "ignored", "cancel")]
    public void NamedMessagesReachTheMatchingHandler(string message, string? argument, string expected)
    {
        var driver = new EngineDriver();
        var obj = new SceneObject("QuitPanel", driver.Engine);
        var responder = obj.AddComponent<Responder>();

        Assert.True(obj.SendMessage(message, argument));

        Assert.Equal(new[] { expected }, responder.Heard);
    }

    [Fact]
    public void AnIntMessageReachesAnIntHandler()
    {
        var driver = new EngineDriver();
        var obj = new SceneObject("Timer", driver.Engine);
        var responder = obj.AddComponent<Responder>();
        obj.SendMessage("TimerComplete", 7);
        Assert.Equal(new[] { "timer:7" }, responder.Heard);
    }

    [Fact]
    public void NoReceiverIsALoggedFailureAndAHandlerExceptionReachesTheSender()
    {
        var driver = new EngineDriver();
        var obj = new SceneObject("Lonely", driver.Engine);
        obj.AddComponent<Responder>();

        Assert.False(obj.SendMessage("NobodyListens"));
        Assert.Contains(driver.LogSink.Lines, l => l.Level == Quillon.Engine.Core.LogLevel.Error && l.Message.Contains("NobodyListens") && l.Message.Contains("Lonely"));
        // Assert.Throws accepts only the exact type, so a handler's exception must arrive as it
        // was thrown, not wrapped by the dispatch.
        var e = Assert.Throws<InvalidOperationException>(() => obj.SendMessage("Explode"));
        Assert.Equal("handler failed", e.Message);
    }
}
