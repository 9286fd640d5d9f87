using System.Globalization;
using PowerRace.Platform.Storage;

namespace PowerRace.Platform.Tests.Storage;

/// <summary>
/// A whole set of values derived from one number, so a store read back after an interruption shows
/// whether it holds one save entirely or a mix of two.
/// </summary>
internal static class Generation
{
    public const string CounterKey = "generation";
    private const int Keys = 40;

    public static void Write(SettingsStore store, int generation)
    {
        store.SetInt(CounterKey, generation);
        for (var i = 0; i < Keys; i++)
        {
            store.SetInt($"int-{i}", unchecked(generation * 7919 + i));
            store.SetString($"text-{i}", Text(generation, i));
        }
    }

    /// <summary>The generation the store holds, after checking every value belongs to it; 0 for an empty store.</summary>
    public static int Read(SettingsStore store)
    {
        if (!store.HasKey(CounterKey))
        {
            for (var i = 0; i < Keys; i++)
            {
                Assert.False(store.HasKey($"int-{i}"), "values without a generation");
            }

            return 0;
        }

        var generation = store.GetInt(CounterKey);
        for (var i = 0; i < Keys; i++)
        {
            Assert.Equal(unchecked(generation * 7919 + i), store.GetInt($"int-{i}"));
            Assert.Equal(Text(generation, i), store.GetString($"text-{i}"));
        }

        return generation;
    }

    // Long enough that a save is several kilobytes, so a kill can land inside the write.
    private static string Text(int generation, int i) =>
        string.Create(CultureInfo.InvariantCulture, $"generation {generation} value {i} ") + new string((char)('a' + (generation % 26)), 120);
}
