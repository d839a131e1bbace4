/*
 * Stores a bool; Load passes false as fallback because the base constructor applies defaultValue
 * itself.
 */
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Data;

public sealed class ESBool(string name, bool defaultValue, bool autoSave) : ESData<bool>(name, defaultValue, autoSave)
{
    public override void Save() => PrefsAES.SetBool(Name, _value);
    public override bool Load() => PrefsAES.GetBool(Name, false);
}
