using PowerRace.Platform.Services;

namespace PowerRace.Game.Tests.Services;

/// <summary>An attribution client that keeps every start and event it is given.</summary>
internal sealed class RecordingAttributionClient : IAttributionClient
{
    public List<AttributionConfig> Starts { get; } = [];

    public List<AttributionEvent> Events { get; } = [];

    public void Start(AttributionConfig config) => Starts.Add(config);

    public void TrackEvent(AttributionEvent attributionEvent) => Events.Add(attributionEvent);

    /// <summary>The events as "token amount currency [id]" texts.</summary>
    public IEnumerable<string> Texts => Events.Select(e => e.ToString());
}
