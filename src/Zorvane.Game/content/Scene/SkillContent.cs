using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Content;

/// <summary>
/// The skills' scene objects and lines: the starting kit of "Turret" items given when the squad has spawned, the
/// skill lines of the dialogue manager, and the console command <c>skill_press own|req1|req2</c>, which presses a
/// button of the skill overlay as its key does.
/// </summary>
public static class SkillContent
{
    public const string PressCommand = "skill_press";

    /// <summary>The skill lines: each key's sentence is the term of the same name.</summary>
    public static List<Dialogue> Dialogues() => new()
    {
        new Dialogue { key = SkillContainer.TurretRequestLine, sentences = { SkillContainer.TurretRequestLine } },
        new Dialogue { key = SkillContainer.HealRequestLine, sentences = { SkillContainer.HealRequestLine } },
        new Dialogue { key = "D_HealNotReady", sentences = { "D_HealNotReady" } },
        new Dialogue { key = "D_HealHalfway", sentences = { "D_HealHalfway" } },
        new Dialogue { key = "D_HealReady", sentences = { "D_HealReady" } },
    };

    /// <summary>Adds the lines to <paramref name="dialogue"/> and makes the starting kit; registers the command once per world.</summary>
    public static SkillStartingKit Build(World world, DialogueManager dialogue)
    {
        dialogue.dialogues.AddRange(Dialogues());
        dialogue.InitializeDialogues();

        SkillStartingKit kit = world.CreateObject("SkillStartingKit").AddComponent<SkillStartingKit>();
        kit.turrets = SkillTemplates.Load(world).Kit.startingTurrets;

        DebugConsole console = world.System<PlatformServices>().Console;
        foreach (string name in console.CommandNames)
        {
            if (string.Equals(name, PressCommand, StringComparison.OrdinalIgnoreCase)) return kit;
        }
        console.Register<string>(PressCommand, slot => Press(world, slot), "presses a skill button as its key does: own (Q), req1 (E) or req2 (R)");
        return kit;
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
