using System.CommandLine;
using System.CommandLine.Parsing;

namespace SnakeRunner.Cli;

/// <summary>Checks of the options that take a path, made while parsing so that a bad one is a usage error in one line.</summary>
internal static class OptionPaths
{
    /// <summary>
    /// An empty path would mean the current folder to some calls and an error to others, so it is refused.
    /// This is the parser's form, for an option with a default that a subcommand shares with the root:
    /// there a validator runs once for each of the two commands and says the same error twice.
    /// </summary>
    public static Func<ArgumentResult, string?> NotEmpty(string name, string takes) => result =>
    {
        if (result.Tokens is not [{ Value: var text }])
            return null;
        if (string.IsNullOrWhiteSpace(text))
            result.AddError($"{name} takes {takes}, not an empty text.");
        return text;
    };

    /// <summary>The validator's form of <see cref="NotEmpty"/>, for an option that has no default.</summary>
    public static void RefuseEmpty(Option option, string takes) =>
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var text }] && string.IsNullOrWhiteSpace(text))
                result.AddError($"{option.Name} takes {takes}, not an empty text.");
        });

    /// <summary>A content folder named on the command line must be one; anything else would quietly play the built-in level.</summary>
    public static void RequireFolder(Option option) =>
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var text }] && !string.IsNullOrWhiteSpace(text) && !Directory.Exists(text))
                result.AddError($"{option.Name} takes a folder holding {Game.Paths.LevelDesign.FileName}; '{text}' is not a folder.");
        });

    /// <summary>A file to be written that exists must be a regular file: a FIFO would stall the write and a device swallow it.</summary>
    public static void RefuseSpecialFile(Option option) =>
        option.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: var text }] && !string.IsNullOrWhiteSpace(text) && Engine.PathKind.NotRegular(text) is { } kind)
                result.AddError($"{option.Name} takes a regular file to write, but '{text}' is {kind}.");
        });
}
