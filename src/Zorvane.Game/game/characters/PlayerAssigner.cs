/*
 * Handles a class change in one pass: hides the listed models, takes the first entry of the
 * requested class, hands it to the player, then shows its model and raises the events.
 */
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>On the player template: switches on the model of the chosen class and makes it the player's class data.</summary>
public sealed class PlayerAssigner : Component
{
    public Player? player;
    public List<HeroData> HeroDatas = new();
    public SceneEvent<SceneObject> setNewHeroGoEvent = new();
    public SceneEvent<Animator?> setNewHeroAnimatorEvent = new();

    public void PlayerClassChanged(HeroClass heroClass)
    {
        for (int i = 0; i < HeroDatas.Count; i++)
        {
            if (HeroDatas[i].Go is { } go && go.Exists) go.SetActive(false);
        }
        HeroData? chosen = null;
        for (int i = 0; i < HeroDatas.Count; i++)
        {
            if (HeroDatas[i].Class == heroClass)
            {
                chosen = HeroDatas[i];
                break;
            }
        }
        // Without a match the models stay hidden, since the loop above already ran, and the player
        // keeps its earlier heroData.
        if (chosen is null)
        {
            Log.Current.Error("PlayerAssigner: no class model for " + heroClass + ".");
            return;
        }
        if (player is not null)
        {
            // Set before SetGunContainer, which writes into the player's current heroData; the
            // other way round the previous class's entry would receive this container.
            player.heroData = chosen;
            player.SetGunContainer(chosen.GunContainer);
        }
        if (chosen.Go is { } model && model.Exists)
        {
            model.SetActive(true);
            setNewHeroGoEvent.Raise(model);
        }
        // Raised even when the model no longer exists, so listeners may get a null animator.
        setNewHeroAnimatorEvent.Raise(chosen.Animator);
    }
}
