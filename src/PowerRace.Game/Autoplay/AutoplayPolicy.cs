namespace PowerRace.Game.Autoplay;

/// <summary>How the automatic player picks its powers during a race.</summary>
public enum AutoplayPolicy
{
    /// <summary>The speed burst on free stretches, a power that defeats the next obstacle before it.</summary>
    Fitting,

    /// <summary>As <see cref="Fitting"/>, but before an obstacle always a power that does not defeat it.</summary>
    Wrong,

    /// <summary>Only ever the speed burst.</summary>
    Burst,

    /// <summary>No power at all: only the finisher and the panels' buttons.</summary>
    None,
}

/// <summary>The policies' names on the command line and in the level lines.</summary>
public static class AutoplayPolicies
{
    /// <summary>The name of <paramref name="policy"/>: "fitting", "wrong", "burst" or "none".</summary>
    public static string Name(AutoplayPolicy policy) => policy switch
    {
        AutoplayPolicy.Fitting => "fitting",
        AutoplayPolicy.Wrong => "wrong",
        AutoplayPolicy.Burst => "burst",
        AutoplayPolicy.None => "none",
        _ => throw new ArgumentOutOfRangeException(nameof(policy), policy, "Not a policy."),
    };

    /// <summary>Every name, in the order the help lists them.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Enum.GetValues<AutoplayPolicy>().Select(Name)];

    /// <summary>The policy named <paramref name="name"/> (exactly, in lower case); false for any other text.</summary>
    public static bool TryParse(string? name, out AutoplayPolicy policy)
    {
        foreach (var p in Enum.GetValues<AutoplayPolicy>())
        {
            if (string.Equals(Name(p), name, StringComparison.Ordinal))
            {
                policy = p;
                return true;
            }
        }

        policy = AutoplayPolicy.Fitting;
        return false;
    }
}
