namespace Zorvane.Engine;

/// <summary>The data-protection region a player is in.</summary>
public enum DataProtectionRegion
{
    Unknown = 0,
    Safe = 1,
    EuropeEconomicArea = 2,
    California = 3,
}

/// <summary>The answer of a region lookup: the region, or a failure with its reason.</summary>
public readonly record struct RegionLookupResult(bool Succeeded, DataProtectionRegion Region, string? Error);

/// <summary>Finds the player's data-protection region. The completion runs later on the main loop, never inside the call.</summary>
public interface IRegionLookup
{
    void Lookup(Action<RegionLookupResult> completed);
}

/// <summary>
/// The local region lookup: answers the region it is set to (Safe by default), or fails with <see cref="FailureReason"/>
/// when that is set, on the next main-loop drain of its world.
/// </summary>
public sealed class LocalRegionLookup(World world) : IRegionLookup
{
    public DataProtectionRegion Region { get; set; } = DataProtectionRegion.Safe;

    /// <summary>When set, every lookup fails with this reason.</summary>
    public string? FailureReason { get; set; }

    public void Lookup(Action<RegionLookupResult> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        RegionLookupResult result = FailureReason is { } reason
            ? new RegionLookupResult(false, DataProtectionRegion.Unknown, reason)
            : new RegionLookupResult(true, Region, null);
        world.MainThread.Post(() => completed(result));
    }
}

/// <summary>
/// Base addresses of the outside services (region lookups, privacy pages, sheets). Only their paths are fixed by the
/// callers; the hosts live here so tests point them at a loopback server. The defaults use a reserved domain that
/// never resolves, so nothing leaves the machine unless a real address is configured.
/// </summary>
public sealed record ServiceEndpoints
{
    public Uri RegionLookup { get; init; } = new("https://region.zorvane.invalid/");
    public Uri VendorRegionLookup { get; init; } = new("https://privacy.zorvane.invalid/");
    public Uri Sheets { get; init; } = new("https://sheets.zorvane.invalid/");
    public Uri MakerSite { get; init; } = new("https://www.zorvane.invalid/");
}
