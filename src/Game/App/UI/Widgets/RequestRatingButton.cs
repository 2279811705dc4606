using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>Asks for the store's review prompt.</summary>
public class RequestRatingButton : Component
{
    public void OnClick() => NativeReviewRequest.RequestReview();
}
