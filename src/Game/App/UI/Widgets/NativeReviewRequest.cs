namespace Quillon.Game.App.UI.Widgets;

/// <summary>The phone's in-app review prompt; a desktop has none, so the request does nothing.</summary>
public static class NativeReviewRequest
{
    public static void RequestReview()
    {
    }
}
