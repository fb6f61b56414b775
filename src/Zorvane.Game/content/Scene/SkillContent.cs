using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Content;

/// <summary>
/// The skills' scene objects and lines: the starting kit of "Turret" items given when the squad has spawned, the
/// skill lines of the dialogue manager.
/// </summary>
public static class SkillContent
{
    /// <summary>The skill lines: each key's sentence is the term of the same name.</summary>
    public static List<Dialogue> Dialogues() => new()
    {
        new Dialogue { key = SkillContainer.TurretRequestLine, sentences = { SkillContainer.TurretRequestLine } },
        new Dialogue { key = SkillContainer.HealRequestLine, sentences = { SkillContainer.HealRequestLine } },
        new Dialogue { key = "D_HealNotReady", sentences = { "D_HealNotReady" } },
        new Dialogue { key = "D_HealHalfway", sentences = { "D_HealHalfway" } },
        new Dialogue { key = "D_HealReady", sentences = { "D_HealReady" } },
    };

    /// <summary>Adds the lines to <paramref name="dialogue"/> and makes the starting kit.</summary>
    public static SkillStartingKit Build(World world, DialogueManager dialogue)
    {
        dialogue.dialogues.AddRange(Dialogues());
        dialogue.InitializeDialogues();

        SkillStartingKit kit = world.CreateObject("SkillStartingKit").AddComponent<SkillStartingKit>();
        kit.turrets = SkillTemplates.Load(world).Kit.startingTurrets;
        return kit;
    }
}
