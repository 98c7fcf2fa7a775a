namespace Quorlin.Engine;

/// <summary>Decoded pictures and the scenes that use them, so that each is dropped with the last scene that needs it.</summary>
sealed class PictureSet
{
    readonly Dictionary<string, Entry> _byKey = new(StringComparer.Ordinal);

    sealed class Entry(Sprite sprite)
    {
        public readonly Sprite Sprite = sprite;
        public readonly HashSet<string> Scenes = new(StringComparer.Ordinal);
        // Loaded while no scene was active, as by an object kept across scenes: no unload drops it.
        public bool Kept;
    }

    /// <summary>The sprite for a key, made once; <paramref name="scene"/> is the scene active while it is asked for.</summary>
    public Sprite Get(string key, string? scene, Func<Sprite> make)
    {
        lock (_byKey)
        {
            if (!_byKey.TryGetValue(key, out var entry)) _byKey[key] = entry = new Entry(make());
            if (scene is null) entry.Kept = true;
            else entry.Scenes.Add(scene);
            return entry.Sprite;
        }
    }

    public int Count
    {
        get
        {
            lock (_byKey) return _byKey.Count;
        }
    }

    public bool Holds(string key)
    {
        lock (_byKey) return _byKey.ContainsKey(key);
    }

    /// <summary>Forgets a scene and hands back the textures that no loaded scene uses any more.</summary>
    public List<Texture> SceneUnloaded(string scene)
    {
        var dropped = new List<Texture>();
        lock (_byKey)
        {
            foreach (var (key, entry) in _byKey.ToArray())
            {
                if (!entry.Scenes.Remove(scene) || entry.Scenes.Count > 0 || entry.Kept) continue;
                _byKey.Remove(key);
                dropped.Add(entry.Sprite.Texture);
            }
        }
        return dropped;
    }

    /// <summary>Hands back the textures that none of the loaded scenes uses, forgetting scenes that have gone.</summary>
    public List<Texture> Unused(IReadOnlySet<string> loadedScenes)
    {
        var dropped = new List<Texture>();
        lock (_byKey)
        {
            foreach (var (key, entry) in _byKey.ToArray())
            {
                entry.Scenes.RemoveWhere(s => !loadedScenes.Contains(s));
                if (entry.Scenes.Count > 0 || entry.Kept) continue;
                _byKey.Remove(key);
                dropped.Add(entry.Sprite.Texture);
            }
        }
        return dropped;
    }

    public List<Texture> Clear()
    {
        lock (_byKey)
        {
            var all = _byKey.Values.Select(e => e.Sprite.Texture).ToList();
            _byKey.Clear();
            return all;
        }
    }
}
