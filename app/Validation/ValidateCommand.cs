using Host;

namespace App.Validation;

/// <summary>
/// <c>RunwayRush validate [--scene NAME]</c>: checks the content without a window and without the
/// player's data directory, prints one line per issue (<c>file: object path: text</c>) and per
/// warning (<c>file: place: warning: text</c>), and last <c>validate: N issues</c> (with
/// <c>, M warnings</c> when there are some). Exit code 0 with no issue, 1 with some, 2 on a usage
/// error; warnings do not change it.
/// </summary>
public static class ValidateCommand
{
    public const string Name = "validate";

    public const string Usage =
        """
        Usage: RunwayRush validate [--scene NAME]
          (no options)   check every scene of the build list, every data asset and every template
          --scene NAME   check only the scene content/scenes/NAME.json (loaded after the boot scene)
          --help         show this text
        Prints one line per issue, "file: object path: text", and per warning (a file that
        still loads but should be changed), "file: place: warning: text", then
        "validate: N issues" (", M warnings" when there are some).
        Exit codes: 0 no issues, 1 issues found, 2 bad command line or missing content.
        """;

    public static int Run(IReadOnlyList<string> args, HostEnvironment environment)
    {
        string? scene = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                environment.Out.WriteLine(Usage);
                return ExitCodes.Success;
            }
            string? value = null;
            if (arg.StartsWith("--scene=", StringComparison.Ordinal)) value = arg["--scene=".Length..];
            else if (arg == "--scene") value = i + 1 < args.Count ? args[++i] : null;
            else return UsageError(environment, $"Unknown option '{arg}'.");

            if (scene is not null) return UsageError(environment, "The option --scene is given more than once.");
            if (string.IsNullOrEmpty(value)) return UsageError(environment, "The option --scene needs a scene name after it, e.g. --scene level_03.");
            scene = value;
        }

        ContentSearch search = ContentLocator.Find(environment.CurrentDirectory, environment.ExecutableDirectory);
        if (!search.Found)
        {
            environment.Error.WriteLine(ContentLocator.Describe(search));
            return ExitCodes.Usage;
        }
        string root = search.ContentRoot!;
        if (scene is not null && !ContentValidator.SceneExists(root, scene))
            return UsageError(environment, $"There is no scene '{scene}': no file scenes/{scene}.json in '{root}'.");

        List<ValidationIssue> issues = ContentValidator.Check(root, scene);
        foreach (ValidationIssue issue in issues) environment.Out.WriteLine(issue.ToString());
        int warnings = issues.Count(i => i.IsWarning);
        int problems = issues.Count - warnings;
        environment.Out.WriteLine(warnings > 0 ? $"validate: {problems} issues, {warnings} warnings" : $"validate: {problems} issues");
        return problems > 0 ? ExitCodes.Faulted : ExitCodes.Success;
    }

    private static int UsageError(HostEnvironment environment, string message)
    {
        environment.Error.WriteLine($"RunwayRush validate: {message}");
        environment.Error.WriteLine(Usage);
        return ExitCodes.Usage;
    }
}
