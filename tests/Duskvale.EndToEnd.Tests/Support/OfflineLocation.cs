using Duskvale.Game.World;

namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>A location opened without a server: the answers it waits for, given as a server would give them.</summary>
internal static class OfflineLocation
{
    /// <summary>
    /// One frame's worth: once <paramref name="built"/>, nobody dead; on the next frame everything available
    /// and no event, which lets the loading end.
    /// </summary>
    public static void Answer(bool built)
    {
        if (built && !LocationsData.MobsLoad)
        {
            LocationsData.DataIncoming = ["DataMobs", "0"];
            LocationsData.MobsLoad = true;
        }
        else if (LocationsData.MobsLoad && !LocationsData.ResourcesLoad)
        {
            LocationsData.DataIncoming = ["DataResources", "0"];
            LocationsData.ResourcesLoad = true;
            CreateLocations.ActiveEvent = "NoEvent";
        }
    }
}
