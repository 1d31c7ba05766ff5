using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The ad SDK of this run. The desktop build serves rewarded videos from <see cref="DesktopAdMediation"/>, set up from
/// the build settings; another SDK (or a test's) can be installed before the ads manager wakes.
/// </summary>
public static class AdMediation
{
    private sealed class Slot(IAdMediation sdk)
    {
        public IAdMediation sdk = sdk;
    }

    public static IAdMediation sdk => slot.sdk;

    internal static EngineRuntime runtime =>
        EngineRuntime.Current ?? throw new InvalidOperationException("ad services need a running engine");

    public static void install(IAdMediation sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        slot.sdk = sdk;
    }

    private static Slot slot => runtime.GetService(static rt =>
        new Slot(new DesktopAdMediation(rt, GameSettings.current.ads.desktop)));
}
