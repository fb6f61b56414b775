/*
 * Runs the consent flow's region lookup against a LoopbackSite and checks the region, the failure
 * flag and the log lines it leaves in QXB_DataUsage. A test sets the endpoint's page first,
 * because creating the ConsentWorld starts the flow that requests it, and then steps frames until
 * the region is no longer Unknown. A failed lookup also ends as Safe, so the region and
 * GeoLocationFetchingFailed have to be read together.
 */
using quillmoor.datausage.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Services;

/// <summary>The consent flow's region lookup against a loopback site standing in for both endpoints.</summary>
public sealed class RegionLookupTests : IDisposable
{
    private const string GooglePath = "/getconfig/pubvendors";
    private const string VendorPath = "/api/v1/user-lookup";

    private readonly LoopbackSite _site = new();

    public void Dispose() => _site.Dispose();

    /// <summary>
    /// The configured method decides which of the two paths is requested. The stored answer makes
    /// this a returning player, so no consent popup holds up the flow.
    /// </summary>
    private ConsentWorld Lookup(GeoLocationDetectionURL method) =>
        new(c =>
        {
            c.Config.GeoLocationDetectionMethod = method;
            c.StoreAnswer(UserResponse.Yes);
        }, _site);

    [Theory]
    [InlineData(GeoLocationDetectionURL.Google, "{\"is_request_in_eea_or_unknown\":true}", Region.EuropeEconomicArea, "Current Region is EEA")]
    [InlineData(GeoLocationDetectionURL.Google, "{\"is_request_in_eea_or_unknown\":false}", Region.Safe, "Current Region is Safe")]
    [InlineData(GeoLocationDetectionURL.Google, "{}", Region.Safe, "Current Region is Safe")]
    [InlineData(GeoLocationDetectionURL.Vendor, "{\"identifier\":\"GDPR\",\"country\":\"FR\"}", Region.EuropeEconomicArea, "Current Region is EEA")]
    [InlineData(GeoLocationDetectionURL.Vendor, "{\"identifier\":\"gdpr\"}", Region.EuropeEconomicArea, "Current Region is EEA")]
    [InlineData(GeoLocationDetectionURL.Vendor, "{\"identifier\":\"CCPA\",\"ageGateLimit\":16}", Region.California, "Current Region is California")]
    [InlineData(GeoLocationDetectionURL.Vendor, "{\"identifier\":\"\"}", Region.Safe, "Current Region is Safe")]
    public void An_answer_sets_the_region(GeoLocationDetectionURL method, string body, Region region, string line)
    {
        // The page goes on the path that belongs to the method; a request to the other path would
        // get a 404 and set the failure flag.
        _site.Page(method == GeoLocationDetectionURL.Google ? GooglePath : VendorPath, 200, "application/json", body);
        using ConsentWorld w = Lookup(method);
        // Unknown is the value before a lookup has ended, whether it ends in success or failure.
        Assert.True(w.StepUntil(() => QXB_DataUsage.CurrentRegion != Region.Unknown));
        Assert.Equal(region, QXB_DataUsage.CurrentRegion);
        // Tells a real Safe answer from a failure. An empty vendor identifier or a missing Google
        // field is a valid Safe answer, while a missing vendor identifier is a failure.
        Assert.False(QXB_DataUsage.GeoLocationFetchingFailed);
        Assert.Contains(line, w.Lines(LogLevel.Info));
        Assert.Contains($"Request Finished ({body})", w.Lines(LogLevel.Info));
    }

    /// <summary>Every failure reads as Safe with the failure flag, logs its reason, and a later flow does not ask again.</summary>
    [Theory]
    [InlineData(GeoLocationDetectionURL.Vendor, 200, "{\"country\":\"FR\"}", "GDPR fetching failed. Reason: The answer has no identifier.")]
    [InlineData(GeoLocationDetectionURL.Vendor, 200, "not json", "GDPR fetching failed. Reason: ")]
    [InlineData(GeoLocationDetectionURL.Google, 200, "[1,2]", "GDPR fetching failed. Reason: ")]
    [InlineData(GeoLocationDetectionURL.Google, 404, "gone", "GDPR fetching failed. Reason: Request error - HTTP 404 Not Found with Google")]
    public void A_failed_lookup_reads_as_safe_with_the_failure_flag(GeoLocationDetectionURL method, int status, string body, string error)
    {
        string path = method == GeoLocationDetectionURL.Google ? GooglePath : VendorPath;
        _site.Page(path, status, "application/json", body);
        using ConsentWorld w = Lookup(method);
        Assert.True(w.StepUntil(() => QXB_DataUsage.CurrentRegion != Region.Unknown));
        Assert.Equal(Region.Safe, QXB_DataUsage.CurrentRegion);
        Assert.True(QXB_DataUsage.GeoLocationFetchingFailed);
        // Compares the start because two rows end at "Reason: " and leave the rest of the message
        // open. "[1,2]" is valid JSON but not an object, so it fails just as "not json" does.
        // Single also rules out a second line for the same failure.
        Assert.Single(w.Lines(LogLevel.Error), l => l.StartsWith(error, StringComparison.Ordinal));

        QXB_DataUsage.ExecuteDefaultConsentFlow();
        w.Step(10);
        // The one hit is from the first lookup: the failure is remembered as Safe, and the second
        // flow adds no request.
        Assert.Equal(1, _site.HitsOf(path));
    }

    [Fact]
    public void Without_a_network_the_lookup_stops_at_no_internet_and_sends_nothing()
    {
        // If this answer were fetched it would give Safe without the failure flag, so the flag
        // asserted below shows that it was not used.
        _site.Page(GooglePath, 200, "application/json", "{}");
        using ConsentWorld w = new(c =>
        {
            // Set in the setup callback so that the flow already finds the network missing when it
            // starts.
            c.World.System<PlatformServices>().Reachability = new LocalNetworkReachability { Reachability = NetworkReachability.NotReachable };
            c.StoreAnswer(UserResponse.Yes);
        }, _site);
        w.Step(20);
        Assert.Equal(Region.Safe, QXB_DataUsage.CurrentRegion);
        Assert.True(QXB_DataUsage.GeoLocationFetchingFailed);
        Assert.Contains("GDPR fetching failed. Reason: No internet", w.Lines(LogLevel.Error));
        // The lookup must stop before the step that reports a connection.
        Assert.DoesNotContain("Connected to network!", w.Lines(LogLevel.Info));
        Assert.Equal(0, _site.HitsOf(GooglePath));
    }
}
