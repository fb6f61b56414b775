namespace Zorvane.Engine;

/// <summary>
/// The world's access points to its assets and storage: <c>world.Resources</c>, <c>world.Assets</c>,
/// <c>world.Prefs</c>. Each is made on first use; tests may replace any of them (a resources library on a temporary content folder,
/// a preferences store on a temporary directory or in memory).
/// </summary>
public static class WorldAssets
{
    private static readonly object s_resourcesKey = new();
    private static readonly object s_catalogKey = new();
    private static readonly object s_prefsKey = new();

    extension(World world)
    {
        /// <summary>Resources by path (see <see cref="ResourceLibrary"/>).</summary>
        public ResourceLibrary Resources
        {
            get => world.LocalOrMake(s_resourcesKey, static w => new ResourceLibrary(w));
            set => world.Locals[s_resourcesKey] = value;
        }

        /// <summary>The asset catalogue by key (see <see cref="AssetCatalog"/>).</summary>
        public AssetCatalog Assets
        {
            get => world.LocalOrMake(s_catalogKey, static w => new AssetCatalog(w));
            set => world.Locals[s_catalogKey] = value;
        }

        /// <summary>The preferences store: by default the process's store at <see cref="PreferencesStore.DefaultDirectory"/>.</summary>
        public PreferencesStore Prefs
        {
            get => world.LocalOrMake(s_prefsKey, static _ => PreferencesStore.Default);
            set => world.Locals[s_prefsKey] = value;
        }

        private T LocalOrMake<T>(object key, Func<World, T> make) where T : class
        {
            if (world.Locals.TryGetValue(key, out object? v) && v is T t) return t;
            T made = make(world);
            world.Locals[key] = made;
            return made;
        }
    }
}
