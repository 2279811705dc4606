using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Services.Adverts.InProcess;

namespace Quillon.Game.Progression;

/// <summary>
/// Puts our own house adverts on screen for the in-process advert client: a canvas above every other, kept across
/// scene loads while it shows, with the edition's title card and a countdown. The show ends through its own calls.
/// </summary>
public sealed class HouseAdvertOverlay : IHouseAdvertPresenter
{
    public const string ObjectName = "HouseAdvert";
    public const string LayoutName = "house-advert";

    /// <summary>Above the menus, their modals and the cover of a video that waits.</summary>
    public const int SortOrder = 5000;

    private readonly GameEngine _engine;

    public HouseAdvertOverlay(GameEngine engine)
    {
        _engine = engine;
    }

    public void Present(HouseAdvertShow show)
    {
        var holder = SceneObject.CreateWidget(ObjectName, null, _engine);
        holder.SurviveSceneLoads();
        holder.AddComponent<Canvas>().SortOrder = SortOrder;
        var view = GameHost.Layouts.Build(LayoutName, holder, _engine);
        LayoutLibrary.Get<Label>(view, "Card/Title").Text = GameEdition.Of(_engine).TitleName.ToUpperInvariant();
        var advert = holder.AddComponent<HouseAdvertView>();
        advert.show = show;
        advert.countdown = LayoutLibrary.Get<Label>(view, "Countdown/Text");
        advert.countdownBox = LayoutLibrary.Node(view, "Countdown");
        advert.close = LayoutLibrary.Node(view, "Close");
        var closeLabel = LayoutLibrary.Node(view, "Close/Label").AddComponent<LocalizedText>();
        closeLabel.Term = show.Kind == Quillon.Services.Adverts.AdvertKind.Rewarded ? "Skip" : "Close";
        LayoutLibrary.Get<Button>(view, "Close").OnClick.AddListener(advert.CloseOnClick);
        LayoutLibrary.Get<Button>(view, "Card").OnClick.AddListener(show.Click);
    }
}
