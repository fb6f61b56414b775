using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The interface components of one object, looked up once and kept on the object until its component list changes
/// (a component added, destroyed or removed): the interface walk, the layout pass and rect geometry read these instead
/// of searching the component list on every visit. Only live components are kept; callers still check enabled state.
/// </summary>
internal sealed class UiParts
{
    private static readonly Graphic[] s_noGraphics = [];

    public Canvas? Canvas;
    public RectTransform? Rect;
    public RectMask? Mask;
    public LayoutGroup? Layout;
    public LayoutElement? Element;
    /// <summary>Whether the object carries any canvas group (combined by the walk in component order).</summary>
    public bool HasGroups;
    public Graphic[] Graphics = s_noGraphics;

    // The transform's local placement as last turned into a matrix (the walk's atan2 and products are skipped while
    // position, scale and rotation stay the same).
    private Vector3 _position, _scale;
    private Quaternion _rotation;
    private Matrix3x2 _local;
    private bool _hasLocal;

    /// <summary>The object's local placement as a 2D matrix (see <c>InterfaceSystem.LocalMatrix</c>), kept while the
    /// transform's local position, scale and rotation are unchanged.</summary>
    public Matrix3x2 LocalMatrix(Transform t)
    {
        Vector3 p = t.LocalPosition, s = t.LocalScale;
        Quaternion q = t.LocalRotation;
        if (!_hasLocal || p != _position || s != _scale || q != _rotation)
        {
            _local = InterfaceSystem.LocalMatrix(t);
            _position = p;
            _scale = s;
            _rotation = q;
            _hasLocal = true;
        }
        return _local;
    }

    public static UiParts Of(SceneObject obj)
    {
        var parts = new UiParts();
        List<Component> comps = obj.ComponentList;
        int graphics = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Exists) continue;
            switch (c)
            {
                case Canvas canvas: parts.Canvas ??= canvas; break;
                case RectTransform rect: parts.Rect ??= rect; break;
                case RectMask mask: parts.Mask ??= mask; break;
                case LayoutGroup layout: parts.Layout ??= layout; break;
                case LayoutElement element: parts.Element ??= element; break;
                case CanvasGroup: parts.HasGroups = true; break;
                case Graphic: graphics++; break;
            }
        }
        if (graphics > 0)
        {
            parts.Graphics = new Graphic[graphics];
            int at = 0;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].Exists && comps[i] is Graphic g) parts.Graphics[at++] = g;
            }
        }
        return parts;
    }
}
