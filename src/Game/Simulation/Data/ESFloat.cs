/*
 * Stores a float by its name; the base class decides when Save and Load run.
 */
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Data;

public sealed class ESFloat(string name, float defaultValue, bool autoSave) : ESData<float>(name, defaultValue, autoSave)
{
    public override void Save() => PrefsAES.SetFloat(Name, _value);
    public override float Load() => PrefsAES.GetFloat(Name, 0);
}
