using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Bots;

namespace Quillon.Simulation.Bots;

/// <summary>The three brains the game settings name, loaded from the data folder under their asset paths.</summary>
public static class BotGraphs
{
    public const string NormalPath = "bots/normal";
    public const string PracticePath = "bots/practice";
    public const string TutorialPath = "bots/tutorial";

    public static readonly string[] Paths = [NormalPath, PracticePath, TutorialPath];

    public static void LoadAll(string dataRoot, AssetDatabase assets)
    {
        BotAssetTypes types = BotTypes.Create();
        foreach (string path in Paths)
        {
            HFSMGraphLoader.LoadInto(assets, dataRoot, path, types);
        }
    }
}
