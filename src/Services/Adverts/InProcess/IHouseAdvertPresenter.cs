namespace Quillon.Services.Adverts.InProcess;

/// <summary>
/// What puts a house advert on the player's screen: the game registers one with the client. It shows the advert
/// and ends it through the show's <see cref="HouseAdvertShow.WatchedToEnd"/> or <see cref="HouseAdvertShow.Close"/>.
/// </summary>
public interface IHouseAdvertPresenter
{
    void Present(HouseAdvertShow show);
}
