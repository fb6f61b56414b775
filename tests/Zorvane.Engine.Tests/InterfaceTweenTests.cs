using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public class InterfaceTweenTests
{
    [Fact]
    public void Interface_tweens_reach_their_ends_on_unscaled_time()
    {
        var world = new World();
        world.Time.TimeScale = 0f; // a paused game: menus still animate
        var obj = world.CreateObject("panel");
        RectTransform rect = obj.AddComponent<RectTransform>();
        CanvasGroup group = obj.AddComponent<CanvasGroup>();
        Image image = obj.AddComponent<Image>();
        Slider slider = world.CreateObject("slider").AddComponent<Slider>();
        slider.MaxValue = 10f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        image.Color = new Color(1f, 0f, 0f, 1f);
        Image backdrop = world.CreateObject("backdrop").AddComponent<Image>();
        backdrop.Color = new Color(1f, 0f, 0f, 0.5f);

        rect.TweenAnchorPos(new Vector2(100, -50), 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenFade(0.5f, 1f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.25f, 1f).SetEase(Ease.Linear);
        slider.TweenValue(8f, 1f).SetEase(Ease.Linear);
        backdrop.TweenColor(new Color(0f, 1f, 0f, 1f), 1f).SetEase(Ease.Linear); // every channel, alpha included

        world.StepFrames(5, 0.1f);
        Assert.Equal(50f, rect.AnchoredPosition.X, 2);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(0.75f, image.Color.A, 2);
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0.5f, backdrop.Color.R, 2);
        Assert.Equal(0.5f, backdrop.Color.G, 2);
        Assert.Equal(0.75f, backdrop.Color.A, 2);

        world.StepFrames(6, 0.1f);
        Assert.Equal(new Vector2(100, -50), rect.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.25f, image.FillAmount);
        Assert.Equal(8f, slider.Value);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), backdrop.Color);
        Assert.True(changes.Count >= 5);
    }
}
