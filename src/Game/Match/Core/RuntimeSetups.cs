using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Lockstep.Assets;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Zozaz;

/// <summary>
/// The match scene's choice of runtime setup: fifteen templates, one per mode, map and team size the game knows,
/// and the rules that pick one for the match setup. The chosen template is put into the scene and registers
/// itself; with no template for the combination nothing is made, the earlier copy is forgotten too, and the
/// error is told, so the match start can send the player back to the menus.
/// </summary>
public sealed class RuntimeSetups : Component
{
    public const string TemplatePrefix = "RuntimeSetups/";

    public string runtimeSetup_Soccer_Tutorial = "runtimeSetup_Soccer_Tutorial";
    public string runtimeSetup_Soccer_1v1 = "runtimeSetup_Soccer_1v1";
    public string runtimeSetup_Soccer_2v2 = "runtimeSetup_Soccer_2v2";
    public string runtimeSetup_Soccer_3v3 = "runtimeSetup_Soccer_3v3";
    public string runtimeSetup_Soccer_Practice = "runtimeSetup_Soccer_Practice";
    public string runtimeSetup_Hockey_2v2 = "runtimeSetup_Hockey_2v2";
    public string runtimeSetup_Hockey_3v3 = "runtimeSetup_Hockey_3v3";
    public string runtimeSetup_Soccer_Pool = "runtimeSetup_Soccer_Pool";
    public string runtimeSetup_Soccer_Beach = "runtimeSetup_Soccer_Beach";
    public string runtimeSetup_Soccer_Track = "runtimeSetup_Soccer_Track";
    public string runtimeSetup_Soccer_BasketballGym = "runtimeSetup_Soccer_BasketballGym";
    public string runtimeSetup_Basketball_BasketballGym = "runtimeSetup_Basketball_BasketballGym";
    public string runtimeSetup_Basketball_1v1 = "runtimeSetup_Basketball_1v1";
    public string runtimeSetup_Basketball_2v2 = "runtimeSetup_Basketball_2v2";
    public string runtimeSetup_Basketball_2v2_short = "runtimeSetup_Basketball_2v2_short";

    public static RuntimeSetups? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<RuntimeSetups?> InstanceRun = new();

    /// <summary>Registers a template per authored setup file; every copy gets fresh records.</summary>
    public static void RegisterTemplates(GameEngine engine, string dataRoot, AssetDatabase assets)
    {
        foreach (var file in RuntimeSetupFile.LoadAll(dataRoot, assets))
        {
            engine.Resources.RegisterTemplate(TemplatePrefix + file.Name, e =>
            {
                var root = new SceneObject(file.Name, e);
                root.AddComponent<RuntimeSetup>().Fill(file.NewGameConfig(), file.NewPlayerConfigs());
                return root;
            });
        }
    }

    /// <summary>Chooses the template for the match setup, puts a copy into the scene and answers it; none when no template fits.</summary>
    public RuntimeSetup? InstantiateCorrectRuntimeSetup(GameMode mode, Map map, BotMode botMode, int totalPlayers, bool tutorial, bool practice)
    {
        GameLog.Info("RuntimeSetups.InstantiateCorrectRuntimeSetup() mode: " + mode + " totalPlayers: " + totalPlayers);
        string? template = Choose(mode, map, totalPlayers, tutorial, practice);
        // An earlier copy is never taken for this match's.
        RuntimeSetup.Instance = null;
        if (template == null)
        {
            GameLog.Error("RuntimeSetups.InstantiateCorrectRuntimeSetup(): no runtime setup for mode " + mode + ", map " + map + " and " + totalPlayers + " players; the match cannot start");
            return null;
        }

        var made = Engine.Resources.Instantiate(TemplatePrefix + template);
        var setup = made?.GetComponent<RuntimeSetup>();
        if (setup == null)
        {
            GameLog.Error("RuntimeSetups.InstantiateCorrectRuntimeSetup(): the template " + template + " is missing; the match cannot start");
            return null;
        }

        if (botMode == BotMode.BotsOff) setup.TurnOffBots();
        return setup;
    }

    /// <summary>The template of the first rule that applies, or none.</summary>
    public string? Choose(GameMode mode, Map map, int totalPlayers, bool tutorial, bool practice)
    {
        if (tutorial) return runtimeSetup_Soccer_Tutorial;
        switch (mode)
        {
            case GameMode.Basketball:
                if (practice) return runtimeSetup_Basketball_2v2_short;
                if (totalPlayers == 4) return runtimeSetup_Basketball_2v2;
                if (totalPlayers == 2) return runtimeSetup_Basketball_1v1;
                if (map != Map.BasketballGym) GameLog.Error("<color=red>ERROR: No runtimesetup prefab for map: " + map + "</color>");
                return runtimeSetup_Basketball_BasketballGym;
            case GameMode.Hockey:
                return totalPlayers switch
                {
                    6 => runtimeSetup_Hockey_3v3,
                    4 => runtimeSetup_Hockey_2v2,
                    _ => null,
                };
            case GameMode.Soccer:
                if (Darevev.Services.Team is { } team && team.IsCustomGame && team.IsEndless && Quillon.Game.App.Records.GamePlaySetup.Instance.IsCustomGame)
                {
                    return runtimeSetup_Soccer_Practice;
                }

                if (totalPlayers == 6)
                {
                    switch (map)
                    {
                        case Map.Beach:
                            GameLog.Info("GamePlaySetup Beach!");
                            return runtimeSetup_Soccer_Beach;
                        case Map.Track:
                            GameLog.Info("GamePlaySetup TRACK!");
                            return runtimeSetup_Soccer_Track;
                        case Map.Pool:
                            GameLog.Info("GamePlaySetup POOL!");
                            return runtimeSetup_Soccer_Pool;
                        case Map.BasketballGym:
                            GameLog.Info("GamePlaySetup BasketballGym!");
                            return runtimeSetup_Soccer_BasketballGym;
                        default:
                            GameLog.Info("GamePlaySetup SOCCER!");
                            return runtimeSetup_Soccer_3v3;
                    }
                }

                return totalPlayers switch
                {
                    4 => runtimeSetup_Soccer_2v2,
                    2 => runtimeSetup_Soccer_1v1,
                    _ => null,
                };
            default:
                return null;
        }
    }

    protected override void OnCreate() => Instance = this;
}
