using Amazons.Platform;
using CsCheck;

namespace Amazons.Tests.Persistence;

public class PreferenceModelTests
{
    private enum Kind { Int, Float, String }

    private sealed record Op(int Which, string Key, int I, float F, string S);

    private static readonly Gen<Op> GenOp =
        Gen.Select(Gen.Int[0, 5], Gen.OneOfConst("volume", "size_big", "map_size", "a", "b", "ü-key"), Gen.Int, Gen.Float,
            Gen.String[Gen.Char["abcxyz ÄÖé€{}\"\\"], 0, 12], (w, k, i, f, s) => new Op(w, k, i, f, s));

    [Fact]
    public void Sets_saves_and_reopenings_agree_with_a_dictionary()
    {
        GenOp.List[1, 40].Sample(ops =>
        {
            var folder = new MemoryDataFolder();
            var store = new FilePreferenceStore(folder, "prefs.json", _ => { });
            var live = new Dictionary<string, (Kind, object)>();
            var saved = new Dictionary<string, (Kind, object)>();
            foreach (var op in ops)
            {
                switch (op.Which)
                {
                    case 0: store.SetInt(op.Key, op.I); live[op.Key] = (Kind.Int, op.I); break;
                    case 1: store.SetFloat(op.Key, op.F); live[op.Key] = (Kind.Float, op.F); break;
                    case 2: store.SetString(op.Key, op.S); live[op.Key] = (Kind.String, op.S); break;
                    case 3: store.DeleteKey(op.Key); live.Remove(op.Key); break;
                    case 4: store.Save(); saved = new(live); break;
                    default:
                        store = new FilePreferenceStore(folder, "prefs.json", _ => { });
                        live = new(saved);
                        break;
                }
                Check(store, live);
            }
        }, iter: 300);
    }

    private static void Check(IPreferenceStore store, Dictionary<string, (Kind kind, object value)> model)
    {
        foreach (var key in new[] { "volume", "size_big", "map_size", "a", "b", "ü-key" })
        {
            bool has = model.TryGetValue(key, out var entry);
            Assert.Equal(has, store.HasKey(key));
            Assert.Equal(has && entry.kind == Kind.Int ? (int)entry.value : 0, store.GetInt(key));
            Assert.Equal(has && entry.kind == Kind.Float ? (float)entry.value : 0f, store.GetFloat(key));
            Assert.Equal(has && entry.kind == Kind.String ? (string)entry.value : "", store.GetString(key));
        }
    }
}
