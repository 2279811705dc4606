using Quillon.Engine;
namespace Quillon.Game.Progression;

/// <summary>The collectibles manager. The collectibles web service is not wired yet, so both requests do nothing.</summary>
public class NftManager
{
    private static ref NftManager? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<NftManager?> _instanceRun = new();

    public static NftManager Instance
    {
        get => _instance ??= new NftManager();
        set => _instance = value;
    }

    public virtual void RequestWalletContents(string playerId)
    {
    }

    public virtual void GetFakeNfts()
    {
    }
}
