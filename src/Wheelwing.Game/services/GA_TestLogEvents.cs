namespace Wheelwing.Game.Services;

/// <summary>A second event sink kept for later use; its operations do nothing and no screen calls them.</summary>
public sealed class GA_TestLogEvents
{
    private static GA_TestLogEvents? instance;

    private GA_TestLogEvents()
    {
    }

    public static GA_TestLogEvents Instance => instance ??= new GA_TestLogEvents();

    public void GameAnalyticeEventStart(string eventString)
    {
    }

    public void GameAnalyticeEventEnd(string eventString)
    {
    }
}
