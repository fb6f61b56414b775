using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// A holder on a UI template: lists of its parts, filled where the template is made, that code reads by position
/// (the n-th text, slider, image…). It has no behaviour of its own.
/// </summary>
public sealed class UiElement : Component
{
    public List<SceneObject> SceneObjects = new();
    public List<Sprite> Sprites = new();
    public List<Text> Texts = new();
    public List<Transform> Transforms = new();
    public List<Slider> Sliders = new();
    public List<Button> Buttons = new();
    public List<Image> Images = new();
}
