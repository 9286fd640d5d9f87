using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace com.brackenmoor.SDK;

/// <summary>
/// Readies the social network's client when the start scene is created, so that the events reported from
/// then on are delivered. A world set up without a client gets the offline one, whose outbox is in the data
/// folder. (Login and sharing will take this job over when they arrive.)
/// </summary>
public sealed class SdkStartup : Component
{
    protected override void Awake()
    {
        var client = World.GetSystem<IAppEvents>();
        if (client is null)
        {
            client = OfflineAppEvents.InFolder(World);
            World.AddSystem(client);
        }

        client.Initialize();
    }
}
