using System.Collections;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>One dialogue: a key and its sentences (each a localization key or an emoji name).</summary>
[Serializable]
public sealed class Dialogue
{
    public string key = "";
    public List<string> sentences = new();
}

/// <summary>A spoken line: the sentence and the speaker number.</summary>
public sealed class DialogueEvent : SceneEvent<string, int>
{
}

/// <summary>
/// Speaks dialogue lines round-robin. The next-sentence index of each key is saved under "DialogueIndex_" + key, so a
/// player hears a different line each time, across sessions. Speaker numbers: −1 the dialog popup, 0 the player hero,
/// 1 Engineer, 2 Healer, 3 Soldier; any other number shows nothing (the line still counts and the event is raised).
/// </summary>
/// <remarks>
/// A saved index that no longer fits the list (the list was shortened) and a key with no sentences are tolerated: the
/// index wraps into the list, and a key with no sentences speaks nothing.
/// Lines are spoken from pooled delayed calls, not one routine per line, and a spoken line's advanced index is written
/// to the saved preferences when the manager is disabled, destroyed or the game quits (and at once by
/// <see cref="ReturnKey"/>): heroes speak on hits, and a line per hit must allocate nothing. Until then the index lives
/// in <see cref="_indexDict"/>, which every line reads.
/// </remarks>
[ExecutionOrder(-1)]
public sealed class DialogueManager : Component
{
    public const string PrefKeyPrefix = "DialogueIndex_";

    private static readonly WorldSingleton<DialogueManager> s_instance = new();

    public List<Dialogue> dialogues = new();
    public Dictionary<string, List<string>> _dialogueDict = new();
    public Dictionary<string, int> _indexDict = new();
    public DialogueEvent? OnDialogueSpeak;

    private readonly Dictionary<string, string> _prefKeys = new();
    private readonly HashSet<string> _unsaved = new();
    private readonly Stack<PendingLine> _freeLines = new();

    /// <summary>Waiting lines made with the manager.</summary>
    private const int PreparedLines = 16;

    /// <summary>One line waiting for its delay; reused once spoken.</summary>
    private sealed class PendingLine
    {
        public readonly DialogueManager Owner;
        public readonly Action Run;
        public string Key = "";
        public int Who;

        public PendingLine(DialogueManager owner)
        {
            Owner = owner;
            Run = Speak;
        }

        private void Speak()
        {
            Owner.Speak(Key, Who);
            Key = "";
            Owner._freeLines.Push(this);
        }
    }

    public static DialogueManager? Instance => s_instance.Instance;

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
        InitializeDialogues();
        OnDialogueSpeak ??= new DialogueEvent();
        // Lines waiting at once are few (a hit line, a room line, a reply): made here, none is made mid-game.
        for (int i = _freeLines.Count; i < PreparedLines; i++) _freeLines.Push(new PendingLine(this));
    }

    protected override void OnDisable() => SaveIndexes();

    protected override void OnQuit() => SaveIndexes();

    protected override void OnDestroy()
    {
        SaveIndexes();
        s_instance.Release(this);
    }

    /// <summary>Writes the advanced index of every key spoken since the last write.</summary>
    public void SaveIndexes()
    {
        if (_unsaved.Count == 0) return;
        foreach (string key in _unsaved)
        {
            if (_indexDict.TryGetValue(key, out int index)) PlayerPrefsQXB.SetInt(PrefKey(key), index);
        }
        _unsaved.Clear();
    }

    private string PrefKey(string key)
    {
        if (!_prefKeys.TryGetValue(key, out string? prefKey))
        {
            prefKey = GetPlayerPrefKey(key);
            _prefKeys[key] = prefKey;
        }
        return prefKey;
    }

    public static string GetPlayerPrefKey(string key) => PrefKeyPrefix + key;

    /// <summary>Builds the key → sentences and key → saved index tables; a later duplicate key replaces an earlier one.</summary>
    public void InitializeDialogues()
    {
        SaveIndexes(); // lines spoken since the last write are kept before the saved values are read back
        _dialogueDict = new Dictionary<string, List<string>>();
        _indexDict = new Dictionary<string, int>();
        for (int i = 0; i < dialogues.Count; i++)
        {
            Dialogue d = dialogues[i];
            if (d is null || d.key is null) continue;
            _dialogueDict[d.key] = d.sentences ?? new List<string>();
            _indexDict[d.key] = PlayerPrefsQXB.GetInt(PrefKey(d.key), 0);
        }
        _unsaved.EnsureCapacity(_dialogueDict.Count);
    }

    /// <summary>Speaks the key's next sentence by the speaker after a random delay in [min, max].</summary>
    public void Talk(string? key, float minDelay, float maxDelay, int whoWillSpeak)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Current.Error("Dialogue key is empty!");
            return;
        }
        if (!_dialogueDict.ContainsKey(key)) return;
        if (World is null || !SceneObject.ActiveInHierarchy)
        {
            Log.Current.Error("Routine couldn't be started because the object '" + Name + "' is inactive.");
            return;
        }
        PendingLine line = _freeLines.Count > 0 ? _freeLines.Pop() : new PendingLine(this);
        line.Key = key;
        line.Who = whoWillSpeak;
        Tween.DelayedCall(World.Random.Range(minDelay, maxDelay), line.Run, target: this);
    }

    /// <summary>Speaks by the hero that has this class data: its class number + 1, also when it is the player.</summary>
    public void Talk(string? key, float minDelay, float maxDelay, HeroData? speaker)
    {
        int who = HerosManager.Instance is { } manager && speaker is not null ? manager.GetHeroID(speaker) : int.MinValue;
        Talk(key, minDelay, maxDelay, who);
    }

    private void Speak(string key, int whoWillSpeak)
    {
        // The index is read after the wait, so lines requested close together follow one another.
        if (!TryTakeSentence(key, out string sentence)) return;
        OnDialogueSpeak?.Raise(sentence, whoWillSpeak);
        if (whoWillSpeak == -1) UISpawner.Instance?.DialogSpawn();
        else HerosManager.Instance?.Talk(sentence, whoWillSpeak);
    }

    /// <summary>The key's next sentence at once, advancing the index like a spoken line; nothing is shown.</summary>
    public string? ReturnKey(string key)
    {
        if (key is null || !_dialogueDict.ContainsKey(key))
        {
            Log.Current.Error("Dialogue key '" + key + "' not found!");
            return null;
        }
        if (!TryTakeSentence(key, out string sentence)) return null;
        SaveIndexes();
        return sentence;
    }

    /// <summary>
    /// The sentence at the key's index, then the index advanced and saved. A key with no sentences gives none; an index
    /// outside the list (a shortened list) wraps into it.
    /// </summary>
    private bool TryTakeSentence(string key, out string sentence)
    {
        sentence = "";
        if (!_dialogueDict.TryGetValue(key, out List<string>? sentences) || sentences.Count == 0) return false;
        _indexDict.TryGetValue(key, out int index);
        int count = sentences.Count;
        index = ((index % count) + count) % count;
        sentence = sentences[index] ?? "";
        int next = (index + 1) % count;
        _indexDict[key] = next;
        _unsaved.Add(key);
        return true;
    }
}

/// <summary>Puts a key's next sentence, localized, into a text label (the dialog popup's wiring calls it).</summary>
public sealed class DailogueManagerBridge : Component
{
    public void Talk(Text? label, string key)
    {
        DialogueManager? manager = DialogueManager.Instance;
        if (manager is null) return;
        string? sentence = manager.ReturnKey(key);
        if (sentence is null || label is null) return;
        QXB_LocalizationManagerBridge.Instance?.GetLocalizedValueAndAddLocalizeComponent(sentence, label, new Dictionary<string, string>());
    }
}
