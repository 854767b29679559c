using Wheelwing.Engine.Hosting;
namespace Wheelwing.Game.Services;

/// <summary>A second event sink kept for later use; its operations do nothing and no screen calls them.</summary>
public sealed class GA_TestLogEvents
{
    private static readonly PerRuntime<GA_TestLogEvents?> s_instance = new(() => null);
    private static GA_TestLogEvents? instance { get => s_instance.Value; set => s_instance.Value = value; }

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
