/*
 * Stores a long, so whole numbers beyond the int range, such as Unix seconds, fit.
 */
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Data;

public sealed class ESLong(string name, long defaultValue, bool autoSave) : ESData<long>(name, defaultValue, autoSave)
{
    public override void Save() => PrefsAES.SetLong(Name, _value);
    public override long Load() => PrefsAES.GetLong(Name, 0);
}
