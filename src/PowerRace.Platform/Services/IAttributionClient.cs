namespace PowerRace.Platform.Services;

/// <summary>
/// The attribution service's client SDK. A world has at most one, added as a system. Nothing here returns a
/// result or throws into the game: what becomes of a start or an event is the client's affair.
/// </summary>
public interface IAttributionClient : IFrameSystem
{
    /// <summary>Starts (or, called again, restarts) the client with <paramref name="config"/>.</summary>
    void Start(AttributionConfig config);

    void TrackEvent(AttributionEvent attributionEvent);
}
