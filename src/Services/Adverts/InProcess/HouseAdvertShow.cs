namespace Quillon.Services.Adverts.InProcess;

/// <summary>
/// One house advert on screen. It ends once: the first of <see cref="WatchedToEnd"/> and <see cref="Close"/> counts,
/// and both may be called from the thread that pumps the client.
/// </summary>
public sealed class HouseAdvertShow
{
    private readonly Action<HouseAdvertShow, bool> _ended;
    private readonly Action<HouseAdvertShow> _clicked;

    internal HouseAdvertShow(AdvertKind kind, string adUnitId, string placement, double seconds, double closableAfterSeconds,
        Action<HouseAdvertShow, bool> ended, Action<HouseAdvertShow> clicked)
    {
        _clicked = clicked;
        Kind = kind;
        AdUnitId = adUnitId;
        Placement = placement;
        Seconds = seconds;
        ClosableAfterSeconds = closableAfterSeconds;
        _ended = ended;
    }

    public AdvertKind Kind { get; }

    public string AdUnitId { get; }

    public string Placement { get; }

    /// <summary>How long the advert runs before it has been watched to its end.</summary>
    public double Seconds { get; }

    /// <summary>How long the player must wait before he may close it.</summary>
    public double ClosableAfterSeconds { get; }

    public bool Ended { get; private set; }

    /// <summary>The advert ran its whole length; a rewarded one then earns its reward.</summary>
    public void WatchedToEnd() => End(true);

    /// <summary>The player closed it; before its end a rewarded one earns nothing.</summary>
    public void Close() => End(false);

    /// <summary>The player tapped the advert itself (not its close button).</summary>
    public void Click()
    {
        if (!Ended) _clicked(this);
    }

    private void End(bool watched)
    {
        if (Ended) return;
        Ended = true;
        _ended(this, watched);
    }
}
