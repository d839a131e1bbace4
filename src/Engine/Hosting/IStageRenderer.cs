using Crusher.Engine.Core;

namespace Crusher.Engine.Hosting;

/// <summary>Draws one frame of a stage into the open window.</summary>
public interface IStageRenderer
{
    void Draw(Stage stage, int width, int height);
}
