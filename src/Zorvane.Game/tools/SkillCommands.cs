using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Tools;

/// <summary>The skills' console command <c>skill_press own|req1|req2</c>, which presses a button of the skill overlay as
/// its key does.</summary>
public static class SkillCommands
{
    public const string PressCommand = "skill_press";

    /// <summary>Registers the command in <paramref name="world"/>'s console, once per world.</summary>
    public static void Register(World world)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        if (console.IsRegistered(PressCommand)) return;
        console.Register<string>(PressCommand, slot => Press(world, slot), "presses a skill button as its key does: own (Q), req1 (E) or req2 (R)");
    }

    private static void Press(World world, string slot)
    {
        SkillHotkeys? keys = SkillsOverlayUI.Instance?.GetComponent<SkillHotkeys>();
        string line = keys is null ? $"{PressCommand}: there is no skill overlay."
            : keys.Press(slot) ? $"{PressCommand}: pressed {slot}."
            : $"{PressCommand}: no usable button for '{slot}' (own, req1 or req2).";
        world.System<PlatformServices>().Console.Print(line);
        world.Log.Info(line);
    }
}
