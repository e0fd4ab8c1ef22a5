/*
 * Compares the parser's quick route with its full one. ReadsItself tells whether the quick route
 * takes a command line; for those it takes, Parse and ParseFully must give equal options, and the
 * rest must be declined. The second test checks just that refusal, not what the full parser then
 * answers.
 */
using Zelk.Desktop.Launch;

namespace Zelk.Desktop.Tests.Launch;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Includes spellings where two number readers could differ: a fraction without its leading
    /// zero, leading zeros, and the largest unsigned 64-bit seed. Zero is plain for --frame-cap,
    /// though not for --frames.
    /// </summary>
    public static TheoryData<string[]> Plain => new()
    {
        Array.Empty<string>(),
        new[] { "--skip-splash", "--frames", "3", "--data-dir", "/tmp/zelk data", "--config-dir", "/tmp/zelk config" },
        new[] { "--headless", "--seconds", ".5", "--seed", "007", "--frame-cap", "0", "--autoplay" },
        new[] { "--seed", "18446744073709551615", "--scene", "shapes", "--match", "survival:4", "--check-data" },
        new[] { "--match", "vs100:3", "--content-dir", "/tmp", "--frames", "1" },
    };

    // Mistakes and unusual forms the full parser answers (or reads) itself.
    public static TheoryData<string[]> NotPlain => new()
    {
        new[] { "--help" },
        new[] { "--version" },
        new[] { "--frames=3" },
        new[] { "--frames", "3", "--frames", "3" },
        new[] { "--frames", "--headless" },
        new[] { "--frames" },
        new[] { "--frames", "0" },
        new[] { "--seed", "-1" },
        new[] { "--data-dir", "@more-arguments" },
        new[] { "--scene", "atlantis" },
        new[] { "--headless", "maybe" },
        new[] { "-headless" },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void A_plain_command_line_is_read_as_the_full_parser_reads_it(string[] args)
    {
        Assert.True(CommandLineParser.ReadsItself(args));
        GameOptions quick = Parsed(args, full: false);
        GameOptions full = Parsed(args, full: true);
        // The raw arguments are emptied on both sides so that equality speaks for the other
        // options. The next assertion then checks that the quick route keeps the caller's own
        // array.
        Assert.Equal(full with { RawArguments = [] }, quick with { RawArguments = [] });
        Assert.Same(args, quick.RawArguments);
    }

    [Theory]
    [MemberData(nameof(NotPlain))]
    public void Anything_else_goes_to_the_full_parser(string[] args) => Assert.False(CommandLineParser.ReadsItself(args));

    /// <summary>
    /// Either branch sets exitCode, so a failed parse can report it with the error text instead of
    /// a bare null.
    /// </summary>
    private static GameOptions Parsed(string[] args, bool full)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        GameOptions? options = full
            ? CommandLineParser.ParseFully(args, output, error, out int exitCode)
            : CommandLineParser.Parse(args, output, error, out exitCode);
        Assert.True(options is not null, $"exit {exitCode}: {error}");
        return options;
    }
}
