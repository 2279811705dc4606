/*
 * Pins down how GameGUI opens, ticks and switches its views, how it hands them a match, how views
 * drop inactive widgets and where a nameplate lands on the screen. The nested Rig puts three views
 * under one root and only then calls Initialize, which leaves them closed. NoteView lists its
 * callbacks and NoteWidget counts its deinitializations, so tests compare exact order and number.
 * The test that attaches a match uses a ViewHarness, because Rig initializes without a game.
 */
using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>The match's view set, its views and their widgets, on a bare engine with views that write down what is called.</summary>
public sealed class GuiFrameworkTests
{
    private sealed class NoteView : GUIView
    {
        public List<string> Calls { get; } = new();

        protected override void OnOpen() => Calls.Add("open");

        protected override void OnClose() => Calls.Add("close");

        protected override void OnTick() => Calls.Add("tick");

        protected override void OnSetContext() => Calls.Add("set");

        protected override void OnClearContext() => Calls.Add("clear");
    }

    private sealed class OtherView : GUIView
    {
    }

    /// <summary>
    /// Placed in no rig, so asking for this type exercises the lookup that finds nothing.
    /// </summary>
    private sealed class AbsentView : GUIView
    {
    }

    private sealed class NoteWidget : GUIWidget
    {
        public bool Active = true;

        /// <summary>
        /// A count and not a flag, so that a widget deinitialized twice is told from one
        /// deinitialized once.
        /// </summary>
        public int Deinitialized;

        public override bool IsActive() => Active;

        public override void Deinitialize() => Deinitialized++;
    }

    private sealed class Rig
    {
        public Rig()
        {
            Driver = new EngineDriver();
            var root = new SceneObject("GameGUI", Driver.Engine);
            Gui = root.AddComponent<GameGUI>();
            First = SceneObject.Create("First", root).AddComponent<NoteView>();
            Second = SceneObject.Create("Second", root).AddComponent<NoteView>();
            Other = SceneObject.Create("Other", root).AddComponent<OtherView>();
            Gui.Initialize(null!);
        }

        public EngineDriver Driver { get; }

        public GameGUI Gui { get; }

        public NoteView First { get; }

        public NoteView Second { get; }

        public OtherView Other { get; }

        /// <summary>
        /// The widget's object sits under the view's own, and registering it with AddWidget is what
        /// puts it among the view's active widgets.
        /// </summary>
        public NoteWidget Widget(GUIView view) => view.AddWidget(SceneObject.Create("Widget", view.SceneObject).AddComponent<NoteWidget>());
    }

    [Fact]
    public void Views_start_closed_and_a_closed_view_is_not_ticked_yet_still_drops_its_inactive_widgets()
    {
        // A view set that was never initialized must bear Deinitialize and simply have no views.
        var bare = new SceneObject("Bare", new EngineDriver().Engine).AddComponent<GameGUI>();
        bare.Deinitialize();
        Assert.Empty(bare.Views);
        var rig = new Rig();
        Assert.All(new GUIView[] { rig.First, rig.Second, rig.Other }, v => Assert.False(v.IsOpen || v.SceneObject.ActiveSelf));
        var widget = rig.Widget(rig.First);
        widget.Active = false;

        // The view is closed, so no callback may be noted, but the pass over its widgets still
        // runs and deinitializes the inactive one once.
        rig.Gui.Tick();

        Assert.Empty(rig.First.Calls);
        Assert.Empty(rig.First.ActiveWidgets);
        Assert.Equal(1, widget.Deinitialized);
    }

    [Fact]
    public void Two_inactive_widgets_of_three_go_in_one_tick_and_the_active_one_stays()
    {
        var rig = new Rig();
        rig.First.Open();
        var widgets = Enumerable.Range(0, 3).Select(_ => rig.Widget(rig.First)).ToList();
        // The two inactive widgets are neighbours on purpose: a loop that removes by index while
        // walking forward would step over the second.
        widgets[0].Active = false;
        widgets[1].Active = false;

        rig.Gui.Tick();

        Assert.Equal(["open", "tick"], rig.First.Calls);
        Assert.Equal([widgets[2]], rig.First.ActiveWidgets);
        Assert.Equal([1, 1, 0], widgets.Select(w => w.Deinitialized));
    }

    [Fact]
    public void Attaching_a_match_again_clears_the_old_one_and_its_widgets_before_setting_the_new()
    {
        using var match = new ViewHarness();
        var root = new SceneObject("TestGUI", match.Match.Driver.Engine);
        var gui = root.AddComponent<GameGUI>();
        var view = SceneObject.Create("View", root).AddComponent<NoteView>();
        gui.Initialize(match.Game);
        var widget = view.AddWidget(SceneObject.Create("Widget", view.SceneObject).AddComponent<NoteWidget>());

        // No match was attached before, so this gives "set" without a "clear", yet the widget
        // added beforehand is still deinitialized. The second attachment has something to clear,
        // which makes the whole order set, clear, set.
        gui.SetContext(match.Context);
        Assert.Equal(1, widget.Deinitialized);
        var second = view.AddWidget(SceneObject.Create("Widget", view.SceneObject).AddComponent<NoteWidget>());
        gui.SetContext(match.Context);

        Assert.Equal(["set", "clear", "set"], view.Calls);
        Assert.Equal(1, second.Deinitialized);
        Assert.Empty(view.ActiveWidgets);
        Assert.Same(match.Context, view.Context);
        gui.ClearContext();
        Assert.Equal("clear", view.Calls[^1]);
        Assert.Null(view.Context);
    }

    [Fact]
    public void A_typed_open_finds_the_first_view_of_the_type_and_one_of_an_absent_type_changes_nothing()
    {
        var rig = new Rig();

        Assert.Null(rig.Gui.Open<AbsentView>("data"));
        Assert.All(rig.Gui.Views, v => Assert.False(v.IsOpen));

        Assert.Same(rig.First, rig.Gui.Open<NoteView>("data"));
        Assert.Equal((true, false, "data"), (rig.First.IsOpen, rig.Second.IsOpen, rig.First.Data));
        // Every view is a GUIView, so the first one matches. It is already open, and opening it
        // again must not call OnOpen a second time.
        Assert.Same(rig.First, rig.Gui.Open<GUIView>());
        Assert.Equal(["open"], rig.First.Calls);
    }

    [Fact]
    public void Switch_closes_the_view_even_when_no_view_of_the_type_is_there()
    {
        var rig = new Rig();
        rig.First.Open("data");

        // Closing comes before the search and doesn't depend on it: with nothing to switch to, the
        // result is null, but the view is closed, its object inactive and its data dropped.
        Assert.Null(rig.First.Switch<AbsentView>());
        Assert.Equal((false, false, (object?)null), (rig.First.IsOpen, rig.First.SceneObject.ActiveSelf, rig.First.Data));
        Assert.Equal(["open", "close"], rig.First.Calls);

        rig.First.Open();
        Assert.Same(rig.Other, rig.First.Switch<OtherView>());
        Assert.Equal((false, true), (rig.First.IsOpen, rig.Other.IsOpen));
    }

    /// <summary>A camera at the origin looking along +z: depths 20 and 80 scale to 0.8 and 0.5; a point behind goes below the screen.</summary>
    [Theory]
    [InlineData(20f, 0.8f)]
    [InlineData(50f, 0.5f)]
    [InlineData(80f, 0.5f)]
    [InlineData(-5f, 1f)]
    public void A_nameplate_shrinks_with_depth_and_a_point_behind_the_camera_puts_it_below_the_screen(float depth, float scale)
    {
        var driver = new EngineDriver();
        // The nameplate is handed no camera, so the scene must hold one with the main camera's
        // tag.
        var camera = new SceneObject("Camera", driver.Engine) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var plate = SceneObject.CreateWidget("Plate", null, driver.Engine);
        var nameplate = plate.AddComponent<GUIWidgetNameplate>();
        nameplate._transform = plate.RectTransform;

        nameplate.SetWorldPosition(new Vector3(0f, 0f, depth));

        // A point on the camera's axis lands in the middle of the screen and keeps its depth as z.
        // Behind the camera a projection would be meaningless, so a fixed place 500 below the
        // screen's edge is expected.
        if (depth < 0f) Assert.Equal(new Vector3(0f, -500f, 0f), plate.RectTransform!.Position);
        else Assert.Equal(new Vector3(driver.Engine.ScreenWidth / 2f, driver.Engine.ScreenHeight / 2f, depth), plate.RectTransform!.Position);
        // The expected figures fit 1 - depth/100 held between 0.5 and 1: depth 80 would give 0.2
        // and stays at 0.5, depth -5 would give 1.05 and stays at 1.
        Assert.Equal(new Vector3(scale, scale, scale), plate.RectTransform.LocalScale);
    }
}
