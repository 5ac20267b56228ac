using Amazons.Platform;

namespace Amazons.Persistence;

/// <summary>An int preference: its key, and what a reader gets when it is missing.</summary>
public sealed record IntPreference(string Key, int Missing = 0)
{
    public int Get(IPreferenceStore s) => s.GetInt(Key, Missing);
    public int GetOr(IPreferenceStore s, int fallback) => s.HasKey(Key) ? s.GetInt(Key) : fallback;
    public void Set(IPreferenceStore s, int value) => s.SetInt(Key, value);
    public bool Exists(IPreferenceStore s) => s.HasKey(Key);
}

public sealed record FloatPreference(string Key, float Missing = 0)
{
    public float Get(IPreferenceStore s) => s.GetFloat(Key, Missing);
    public float GetOr(IPreferenceStore s, float fallback) => s.HasKey(Key) ? s.GetFloat(Key) : fallback;
    public void Set(IPreferenceStore s, float value) => s.SetFloat(Key, value);
    public bool Exists(IPreferenceStore s) => s.HasKey(Key);
}

public sealed record StringPreference(string Key, string Missing = "")
{
    public string Get(IPreferenceStore s) => s.GetString(Key, Missing);
    public string GetOr(IPreferenceStore s, string fallback) => s.HasKey(Key) ? s.GetString(Key) : fallback;
    public void Set(IPreferenceStore s, string value) => s.SetString(Key, value);
    public bool Exists(IPreferenceStore s) => s.HasKey(Key);
}
