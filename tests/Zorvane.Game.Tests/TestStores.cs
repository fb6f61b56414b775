using System.Runtime.CompilerServices;
using quillmoor.datausage.runtime;
using Zorvane.Engine;
using Zorvane.Tests;

namespace Zorvane.Game.Tests;

/// <summary>
/// The stores the scene fixtures start from: fresh, except that the first launch's consent is answered (Yes), so the
/// intro plays on as for a player who has agreed instead of holding its opening line behind the consent popup. The one
/// place that decides it: the fixtures' in-memory stores, their new data folders and the process's default store (the
/// scratch data folder) all come through here. Tests of the consent popup itself start from
/// <see cref="PreferencesStore.InMemory"/> or a folder of their own, truly fresh.
/// </summary>
internal static class TestStores
{
    /// <summary>An in-memory store holding nothing but the answered consent.</summary>
    public static PreferencesStore Fresh() => Answered(PreferencesStore.InMemory());

    /// <summary><paramref name="store"/>, with the consent answered Yes.</summary>
    public static PreferencesStore Answered(PreferencesStore store)
    {
        store.SetInt(QXB_DataUsage.ConsentKey, (int)UserResponse.Yes);
        return store;
    }

    /// <summary>A new data folder whose store holds the answered consent (the folder is made).</summary>
    public static string AnsweredFolder(string folder)
    {
        Answered(new PreferencesStore(folder));
        return folder;
    }

    /// <summary>The process's default store (in the run's scratch data folder) holds the answered consent too, for the
    /// scenes started without a store of their own.</summary>
    [ModuleInitializer]
    internal static void AnswerTheDefaultStore()
    {
        TestDataFolder.Use(); // the scratch folder first, whichever initializer runs first
        Answered(PreferencesStore.Default);
    }
}
