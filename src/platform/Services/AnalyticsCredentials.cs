namespace Kestrel.Platform.Services;

/// <summary>Which identity pool and region a client's anonymous token comes from; the token itself stays inside the service.</summary>
public sealed record AnalyticsCredentials(string IdentityPoolId, string Region);
