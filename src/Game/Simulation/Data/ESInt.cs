/*
 * Stores an int; Load's fallback is 0, while defaultValue serves only a missing key.
 */
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Data;

public sealed class ESInt(string name, int defaultValue, bool autoSave) : ESData<int>(name, defaultValue, autoSave)
{
    public override void Save() => PrefsAES.SetInt(Name, _value);
    public override int Load() => PrefsAES.GetInt(Name, 0);
}
