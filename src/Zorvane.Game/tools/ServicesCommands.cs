using quillmoor.privacypolicy.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tools;

/// <summary>The services' console commands: "privacy_policy" and "privacy_terms" show the texts as the consent popup's
/// links do.</summary>
public static class ServicesCommands
{
    /// <summary>Registers the services' commands in <paramref name="world"/>'s console.</summary>
    public static void Register(World world)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("privacy_policy", QXB_PrivacyPolicy.DisplayPrivacyPolicy, "shows the privacy policy as the consent popup's link does");
        console.Register("privacy_terms", QXB_PrivacyPolicy.DisplayTermsAndConditions, "shows the terms as the consent popup's link does");
    }
}
