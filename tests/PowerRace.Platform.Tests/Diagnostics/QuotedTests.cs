namespace PowerRace.Platform.Tests.Diagnostics;

/// <summary>Values quoted in messages are cut to a readable length.</summary>
public class QuotedTests
{
    public static TheoryData<string, string> Values => new()
    {
        { "", "" },
        { "seven", "seven" },
        { new string('a', 60), new string('a', 60) },
        { new string('a', 61), new string('a', 60) + "… (61 characters)" },
        { new string('b', 100_000), new string('b', 60) + "… (100000 characters)" },
        // A pair cut in half would leave a lone surrogate in the message.
        { new string('c', 59) + "😀" + "dd", new string('c', 59) + "… (63 characters)" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_long_value_keeps_its_first_characters_and_says_how_long_it_was(string value, string shown)
    {
        Assert.Equal(shown, Quoted.Cut(value));
    }
}
