namespace Amazons.Platform;

/// <summary>A key-value store of integers, floats and strings that persists across runs after Save.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void Save();
}

/// <summary>
/// Preferences kept in one JSON file of a data folder. An unreadable file is kept aside as
/// NAME.corrupt and the store starts empty; a failed save is logged and play goes on.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private sealed class Stored
    {
        public Dictionary<string, int> ints = new();
        public Dictionary<string, float> floats = new();
        public Dictionary<string, string> strings = new();
    }

    private readonly IDataFolder _folder;
    private readonly string _name;
    private readonly Action<string> _log;
    private Stored _data = new();

    public FilePreferenceStore(IDataFolder folder, string name, Action<string> log)
    {
        _folder = folder;
        _name = name;
        _log = log;
        Load();
    }

    private void Load()
    {
        try
        {
            if (!_folder.Exists(_name))
                return;
            var loaded = Json.Deserialize<Stored>(_folder.ReadAllText(_name));
            if (loaded?.ints == null || loaded.floats == null || loaded.strings == null)
                throw new FormatException("not a preference file");
            _data = loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            _log($"preferences unreadable ({e.GetType().Name}); kept aside as {_name}.corrupt, starting from defaults");
            _data = new Stored();
            try
            {
                _folder.Rename(_name, _name + ".corrupt");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log($"could not keep {_name} aside: {moveError.Message}");
            }
        }
    }

    public bool HasKey(string key) => _data.ints.ContainsKey(key) || _data.floats.ContainsKey(key) || _data.strings.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _data.ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0) => _data.floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _data.strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        DeleteKey(key);
        _data.ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        DeleteKey(key);
        _data.floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        DeleteKey(key);
        _data.strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        _data.ints.Remove(key);
        _data.floats.Remove(key);
        _data.strings.Remove(key);
    }

    public void Save()
    {
        try
        {
            _folder.WriteAllText(_name, Json.Serialize(_data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"could not save preferences: {e.Message}");
        }
    }
}
