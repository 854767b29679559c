using Wheelwing.Engine.Hosting;

namespace Wheelwing.Packages.Common;

/// <summary>
/// Settings of the platform stand-ins: an environment variable wins, then a preference key, then the default.
/// </summary>
public static class ServiceSettings
{
    /// <summary>Which ad service runs: "house" (default), "log" or "off".</summary>
    public const string AdsVariable = "WHEELWING_ADS";
    public const string AdsPreference = "services.ads";

    /// <summary>The status the analytics dependency check answers with ("Available" by default).</summary>
    public const string AnalyticsStatusVariable = "WHEELWING_ANALYTICS_STATUS";
    public const string AnalyticsStatusPreference = "services.analytics.status";

    /// <summary>"fail" makes the games-service sign-in fail; anything else lets it succeed.</summary>
    public const string GamesSignInVariable = "WHEELWING_GAMES_SIGNIN";
    public const string GamesSignInPreference = "services.games.signin";

    /// <summary>The trimmed, lower-case value of a setting, or <paramref name="fallback"/>.</summary>
    public static string Read(string variable, string preference, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(v) && Runtime.HasCurrent)
            v = Runtime.Current.Prefs.GetString(preference, "");
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim().ToLowerInvariant();
    }
}
