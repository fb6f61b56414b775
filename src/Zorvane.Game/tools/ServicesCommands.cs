using quillmoor.privacypolicy.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tools;

/// <summary>The services' console commands: "privacy_policy" and "privacy_terms" show the texts as the links do.</summary>
public static class ServicesCommands
{
    /// <summary>Registers the services' commands in <paramref name="console"/>.</summary>
    public static void Register(DebugConsole console)
    {
        console.Register("privacy_policy", QXB_PrivacyPolicy.DisplayPrivacyPolicy, "shows the privacy policy as the consent popup's link does");
        console.Register("privacy_terms", QXB_PrivacyPolicy.DisplayTermsAndConditions, "shows the terms as the consent popup's link does");
    }
}
