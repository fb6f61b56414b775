using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Tweens of interface properties: anchored position, canvas-group alpha, graphic colour and alpha, image fill and
/// slider value. They run on unscaled time, so menus still animate while the game is paused; call
/// <c>SetUnscaled(false)</c> on the result to follow the game's clock instead. None of them allocates per frame.
/// </summary>
public static class InterfaceTweens
{
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, end, duration)
            .SetUnscaled();

    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(group, static o => ((CanvasGroup)o).Alpha, static (o, v) => ((CanvasGroup)o).Alpha = v, endAlpha, duration)
            .SetUnscaled();

    /// <summary>Fades a graphic's alpha and keeps its colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.Fade(graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, endAlpha, duration)
            .SetUnscaled();

    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(graphic, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, end, duration)
            .SetUnscaled();

    public static Tween TweenFillAmount(this Image image, float end, float duration) =>
        Tween.To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, end, duration)
            .SetUnscaled();

    /// <summary>Tweens a slider's value; its value-changed event fires as it moves.</summary>
    public static Tween TweenValue(this Slider slider, float end, float duration) =>
        Tween.To(slider, static o => ((Slider)o).Value, static (o, v) => ((Slider)o).Value = v, end, duration)
            .SetUnscaled();
}
