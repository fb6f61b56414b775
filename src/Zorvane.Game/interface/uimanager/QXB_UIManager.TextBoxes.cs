using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// Text boxes: short-lived screens under the tag "TextBox" that show texts and sprites for a time, either as fresh
/// instances (at most <see cref="maxTextBoxLimit"/> at once) or from a pool made at start and reused.
/// </summary>
/// <remarks>
/// An unpooled box holds a slot of <see cref="currentTextBoxCount"/> from the request until its close has finished or
/// it is disposed of; a request whose load fails gives its slot back. A pooled box is free exactly while its object is
/// inactive; its timer closes it and its close deactivates it. Timers count game time, so boxes wait while paused.
/// Pooled boxes disposed of by the destroy-all operations stay listed but are skipped and dropped by the search.
/// </remarks>
public sealed partial class QXB_UIManager
{
    private readonly HashSet<QXB_UIElement> _countedTextBoxes = new();

    public void SpawnDefaultTextbox(string text, float time) =>
        SpawnTextboxWithName(new UISpawnInfo(defaultTextBoxName, defaultTextBoxParent, Vector3.Zero, true),
            new TextBoxContent(new List<string> { text }, null), time, null);

    public void SpawnDefaultTextboxAndLocalize(string key, float time, LocalizationData data) =>
        SpawnTextboxWithName(new UISpawnInfo(defaultTextBoxName, defaultTextBoxParent, Vector3.Zero, true),
            new TextBoxContent(new List<string> { key }, null), time, data);

    public void SpawnTextboxWithName(UISpawnInfo info, TextBoxContent content, float time) => SpawnTextboxWithName(info, content, time, null);

    public void SpawnTextboxWithName(UISpawnInfo info, float time = 0f) => SpawnTextboxWithName(info, new TextBoxContent(), time, null);

    public void SpawnTextboxWithName(UISpawnInfo info, List<string> texts, float time = 0f) =>
        SpawnTextboxWithName(info, new TextBoxContent(texts, null), time, null);

    public void SpawnTextboxWithName(UISpawnInfo info, List<Sprite> sprites, float time = 0f) =>
        SpawnTextboxWithName(info, new TextBoxContent(null, sprites), time, null);

    /// <summary>Shows the text box under the info's key for <paramref name="time"/> seconds, its texts localized through
    /// <paramref name="data"/> when given.</summary>
    public void SpawnTextboxWithName(UISpawnInfo info, TextBoxContent content, float time, LocalizationData? data)
    {
        if (!poolTextBoxes && currentTextBoxCount >= maxTextBoxLimit)
        {
            Log.Current.Warning("Max TextBox limit reached");
            return;
        }
        Initialize();
        content ??= new TextBoxContent();
        if (!poolTextBoxes)
        {
            currentTextBoxCount++;
            SpawnByKey(info.name, info.parent ?? defaultTextBoxParent, e =>
            {
                TakeTextBoxSlot(e);
                e.Transform.LocalPosition = info.position;
                FillTextBox(e, content, data);
                StartUnpooledTimer(e, time);
            }, "TextBox", info.open, null, null, () => currentTextBoxCount--);
            return;
        }
        QXB_UIElement? free = FindFreeTextBox(info.name);
        if (free is not null)
        {
            ShowPooled(free, info.position);
            FillTextBox(free, content, data);
            free.CloseTimer(time);
            TextBoxSpawnedEvent.Raise(free.SceneObject);
            return;
        }
        if (!expandPoolSize)
        {
            Log.Current.Warning("Max TextBox limit reached");
            return;
        }
        PoolTextBoxByName(info.name, open: true, then: e =>
        {
            FillTextBox(e, content, data);
            e.CloseTimer(time);
            TextBoxSpawnedEvent.Raise(e.SceneObject);
        });
    }

    /// <summary>Shows a text box made from the info's template for <paramref name="time"/> seconds.</summary>
    public void SpawnTextboxWithPrefab(UISpawnInfo info, TextBoxContent content, float time)
    {
        if (!poolTextBoxes && currentTextBoxCount >= maxTextBoxLimit)
        {
            Log.Current.Warning("Max TextBox limit reached");
            return;
        }
        Initialize();
        content ??= new TextBoxContent();
        SceneObject? template = info.prefab;
        if (template is null)
        {
            Log.Current.Error("UI manager: SpawnTextboxWithPrefab without a template.");
            return;
        }
        QXB_UIElement? box;
        if (poolTextBoxes)
        {
            box = FindFreeTextBox(template.Name);
            if (box is not null)
            {
                ShowPooled(box, info.position);
            }
            else if (expandPoolSize)
            {
                box = PoolTextBoxFromPrefab(template, open: true);
                if (box is null) return;
            }
            else
            {
                Log.Current.Warning("Max TextBox limit reached");
                return;
            }
            box.SetTexts(content.texts).SetSprites(content.sprites);
            box.CloseTimer(time);
        }
        else
        {
            currentTextBoxCount++;
            box = Spawn(template, info.parent ?? defaultTextBoxParent, "TextBox", info.open);
            if (box is null)
            {
                currentTextBoxCount--;
                return;
            }
            TakeTextBoxSlot(box);
            box.Transform.LocalPosition = info.position;
            box.SetTexts(content.texts).SetSprites(content.sprites);
            StartUnpooledTimer(box, time);
        }
        TextBoxSpawnedEvent.Raise(box.SceneObject);
    }

    // ---- the pool --------------------------------------------------------------------------------------------------

    private void PoolTextBoxesByPrefab()
    {
        foreach (SceneObject template in textBoxPrefabs)
        {
            if (template is null) continue;
            for (int i = 0; i < textBoxPoolSize; i++) PoolTextBoxFromPrefab(template, open: false);
        }
    }

    private void PoolTextBoxesByName()
    {
        foreach (string key in textBoxNames)
        {
            for (int i = 0; i < textBoxPoolSize; i++) PoolTextBoxByName(key, open: false, then: null);
        }
    }

    private QXB_UIElement? PoolTextBoxFromPrefab(SceneObject template, bool open)
    {
        QXB_UIElement? box = Spawn(template, defaultTextBoxParent, "TextBox", open);
        if (box is not null) AddToPool(box, template.Name);
        return box;
    }

    private void PoolTextBoxByName(string key, bool open, Action<QXB_UIElement>? then) =>
        SpawnByKey(key, defaultTextBoxParent, box =>
        {
            box.SceneObject.Name = key;
            AddToPool(box, key);
            then?.Invoke(box);
        }, "TextBox", open, null, null, null);

    private void AddToPool(QXB_UIElement box, string name)
    {
        if (!textBoxPool.TryGetValue(name, out List<QXB_UIElement>? list)) textBoxPool[name] = list = new List<QXB_UIElement>();
        list.Add(box);
        box.PostCloseAction.AddListener(() =>
        {
            if (box.Exists) box.SceneObject.SetActive(false);
        });
    }

    /// <summary>The first pooled box of that name whose own object is inactive; boxes disposed of are dropped.</summary>
    private QXB_UIElement? FindFreeTextBox(string name)
    {
        foreach (List<QXB_UIElement> list in textBoxPool.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                QXB_UIElement box = list[i];
                if (!EngineObject.Alive(box) || !box.SceneObject.Exists)
                {
                    list.RemoveAt(i--);
                    continue;
                }
                if (box.SceneObject.Name == name && !box.SceneObject.ActiveSelf) return box;
            }
        }
        return null;
    }

    private static void ShowPooled(QXB_UIElement box, Vector3 position)
    {
        box.Transform.LocalPosition = position;
        box.SceneObject.SetActive(true);
        box.IsOpen = false;
        box.Open();
    }

    private static void FillTextBox(QXB_UIElement box, TextBoxContent content, LocalizationData? data)
    {
        if (data is not null) box.SetTextsAndLocalize(content.texts, data);
        else box.SetTexts(content.texts);
        box.SetSprites(content.sprites);
    }

    // ---- unpooled slots ----------------------------------------------------------------------------------------------

    private void TakeTextBoxSlot(QXB_UIElement box)
    {
        _countedTextBoxes.Add(box);
        box.PostCloseAction.AddListener(() => ReleaseTextBoxSlot(box));
    }

    /// <summary>Gives back the slot of an unpooled box, once, when its close has finished or it is disposed of.</summary>
    private void ReleaseTextBoxSlot(QXB_UIElement box)
    {
        if (_countedTextBoxes.Remove(box)) currentTextBoxCount--;
    }

    /// <summary>An unpooled box is destroyed after its time. One requested closed is never shown, and its timer could
    /// not run on an inactive object, so it is disposed of at once.</summary>
    private void StartUnpooledTimer(QXB_UIElement box, float time)
    {
        if (box.SceneObject.ActiveInHierarchy) box.DestroyTimer(time);
        else Destroy(box);
    }
}
