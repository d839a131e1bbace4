using Crusher.Engine.Core;

namespace Crusher.Game.Services;

/// <summary>Moves the stage's analytics posters on once a frame, after the frame's own work.</summary>
public sealed class StatPosting : StageSystem
{
    private readonly List<StatPoster> _posters = [];

    public void Add(StatPoster poster)
    {
        if (!_posters.Contains(poster)) _posters.Add(poster);
    }

    public void Remove(StatPoster poster) => _posters.Remove(poster);

    protected override void OnEndOfFrame()
    {
        for (int i = 0; i < _posters.Count; i++) _posters[i].Pump();
    }
}
