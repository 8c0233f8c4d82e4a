using Host;

namespace App;

/// <summary>
/// What the host needs to know about Runway Rush: its names, the classes its content names, its own
/// options (<see cref="RunnerOptions"/>), commands (<c>new-asset</c>, <c>validate</c>), hooks
/// (<see cref="RunnerHooks"/>) and what its recordings add (<see cref="Recording.RunnerRecording"/>).
/// </summary>
public static class RunwayRushGame
{
    /// <summary>The game's name: its executable, the start of its messages and of its recordings.</summary>
    public const string Name = "RunwayRush";

    /// <summary>The game as the host runs it.</summary>
    public static readonly GameDescription Description = new()
    {
        Name = Name,
        EnvironmentPrefix = "RUNWAYRUSH_",
        WindowTitle = "Runway Rush",
        DataDirectoryName = "RunwayRush",
        ContentAssemblies = [typeof(VorlaSDK.SystemManager).Assembly, typeof(LevelManager).Assembly],
        Options = RunnerOptions.All,
        Commands =
        [
            new GameCommand(NewAssetCommand.Name,
            [
                "new-asset \"MENU PATH\" FILE   write a data asset with its default values",
                "new-asset --list              list the menu paths of the data assets",
            ], (args, environment) => NewAssetCommand.Run(args, environment.Out, environment.Error, environment.Files)),
            new GameCommand(Validation.ValidateCommand.Name,
            [
                "validate [--scene NAME]       check the content; one line per issue, exit 1 if any",
            ], Validation.ValidateCommand.Run),
        ],
        Hooks = new RunnerHooks(),
        Recording = new Recording.RunnerRecording(),
    };
}
