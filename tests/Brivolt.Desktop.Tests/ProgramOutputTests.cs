/*
 * Runs common command-line programs through ProgramOutput.Run and checks that it returns their
 * standard output, or null when they fail.
 */
using Brivolt.Desktop.Backend;

namespace Brivolt.Desktop.Tests;

public class ProgramOutputTests
{
    [Theory]
    // Arguments reach the program as they stand: no shell splits, expands or quotes them.
    [InlineData("printf", new[] { "%s|%s", "a b", "$HOME;*" }, "a b|$HOME;*")]
    [InlineData("sh", new[] { "-c", "echo on-error >&2; printf out" }, "out")]
    [InlineData("false", new string[0], null)]
    [InlineData("sh", new[] { "-c", "kill -9 $$" }, null)]
    [InlineData("brivolt-no-such-program", new string[0], null)]
    public void Runs_a_program_and_returns_its_output_only_when_it_exits_with_0(string program, string[] arguments, string? expected)
    {
        // A non-zero exit, a killing signal and a program that does not exist must all give null,
        // not an exception.
        Assert.Equal(expected, ProgramOutput.Run(program, arguments));
    }

    [Fact]
    public void Output_larger_than_a_pipe_holds_is_read_whole()
    {
        // A Linux pipe holds 64 KiB by default, so head can finish only if its output is read
        // while it runs.
        var output = ProgramOutput.Run("head", "-c", "300000", "/dev/zero");
        Assert.Equal(300000, output?.Length);
    }
}
