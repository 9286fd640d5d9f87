using PowerRace.Platform;
using PowerRace.Platform.Services;

namespace com.brackenmoor.SDK;

/// <summary>
/// Puts the service clients in place when the start scene is created and readies the app-event client, so
/// that the events reported from then on are delivered. A world set up without a client gets the offline
/// one: app events and attribution events go to outboxes in the data folder, and login is a local profile.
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
        if (World.GetSystem<IAttributionClient>() is null)
        {
            World.AddSystem(OfflineAttribution.InFolder(World));
        }

        if (World.GetSystem<ISocialClient>() is null)
        {
            World.AddSystem(new LocalProfileClient(World));
        }
    }
}
