/*
 * Stores a double; Save writes the current _value, and Load returns the stored one without
 * assigning it.
 */
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Data;

public sealed class ESDouble(string name, double defaultValue, bool autoSave) : ESData<double>(name, defaultValue, autoSave)
{
    public override void Save() => PrefsAES.SetDouble(Name, _value);
    public override double Load() => PrefsAES.GetDouble(Name, 0);
}
