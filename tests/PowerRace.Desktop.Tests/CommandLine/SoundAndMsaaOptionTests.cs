/*
 * Checks that --mute and --msaa are read independently and in either order, and that a bad
 * multisampling value ends the program. Good values are parsed without running anything; bad ones
 * go through Program.Run, which returns before a window is needed.
 */
using PowerRace.Desktop.Window.Host;

namespace PowerRace.Desktop.Tests.CommandLine;

/// <summary>The window's sound and multisampling options.</summary>
public class SoundAndMsaaOptionTests
{
    [Theory]
    [InlineData(new string[0], false, "Auto")]
    [InlineData(new[] { "--mute" }, true, "Auto")]
    [InlineData(new[] { "--msaa", "on" }, false, "On")]
    [InlineData(new[] { "--msaa", "off", "--mute" }, true, "Off")]
    [InlineData(new[] { "--msaa", "auto" }, false, "Auto")]
    public void Mute_and_msaa_are_read(string[] args, bool mute, string msaa)
    {
        var commandLine = new DesktopCommandLine();
        var result = commandLine.Parse(args);

        Assert.Empty(result.Errors);
        var options = commandLine.ToOptions(result);
        Assert.Equal((mute, Enum.Parse<MsaaMode>(msaa)), (options.Mute, options.Msaa));
    }

    /// <summary>
    /// The "4" row matters because Enum.Parse accepts digits as an enum value; the option must
    /// refuse them and list its named choices.
    /// </summary>
    [Theory]
    [InlineData("maybe")]
    [InlineData("4")]
    [InlineData("")]
    public void An_unknown_msaa_value_is_exit_code_2_naming_the_choices(string value)
    {
        var error = new StringWriter();
        var code = Program.Run(["--msaa", value], TextWriter.Null, error);

        Assert.Equal(DesktopCommandLine.BadUsageExitCode, code);
        Assert.Contains("auto", error.ToString(), StringComparison.Ordinal);
    }
}
