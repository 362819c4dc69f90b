namespace Kestrel.Platform.Services;

/// <summary>
/// The analytics service: anonymous credentials from an identity pool in a region, and clients
/// that put events with them.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Anonymous credentials issued by the identity pool; obtained lazily when first needed.</summary>
    AnalyticsCredentials GetCredentials(string identityPoolId, string region);

    IAnalyticsClient CreateClient(AnalyticsCredentials credentials, string region);
}
