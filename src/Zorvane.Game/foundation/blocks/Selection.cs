using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>Something a ray or an area selector can point at; used with scene objects as the sender.</summary>
public interface ISelectable<T>
{
    void Selected(T sender);

    void NotSelected(T sender);
}

/// <summary>Something a ray can damage; used with (sender, hit point, hit normal). Nothing in the game implements it:
/// it is there for content to offer.</summary>
public interface IDamageble<T1, T2, T3>
{
    void Damage(T1 sender, T2 point, T3 normal);
}

/// <summary>
/// The receiving end of a selection: remembers who selected it and raises its events once per change, however often
/// a ray repeats the selection.
/// </summary>
/// <remarks><see cref="SelectOnce"/> is set (or cleared) before the event is raised, so a listener that selects again
/// is ignored rather than announced twice.</remarks>
public class QXB_Selected : Component, ISelectable<SceneObject>
{
    public SceneObject? SelectedObject;
    public SceneObject? Selector;
    public bool SelectedNow;
    public SceneEvent<SceneObject> SelectedEvent = new();
    public SceneEvent<SceneObject> NotSelectedEvent = new();
    public SceneEvent<SceneObject> OnClickedEvent = new();
    public bool SelectOnce;

    public virtual void Selected(SceneObject sender)
    {
        if (SelectOnce) return;
        SelectedObject = SceneObject;
        Selector = sender;
        SelectedNow = true;
        SelectOnce = true;
        SelectedEvent.Raise(sender);
    }

    public virtual void NotSelected(SceneObject sender)
    {
        if (!SelectOnce) return;
        SelectedObject = null;
        Selector = null;
        SelectedNow = false;
        SelectOnce = false;
        NotSelectedEvent.Raise(sender);
    }

    public void OnClicked(SceneObject sender)
    {
        SelectedObject = sender;
        OnClickedEvent.Raise(sender);
    }
}
