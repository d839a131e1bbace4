using Crusher.Framework.Core;

namespace Crusher.Game.Simulation.Factories;

/// <summary>The fifteen factories in kind order: element k − 1 makes vehicle kind k.</summary>
public sealed class Factorys : Singleton<Factorys>
{
    public Factory[] factorys = [];

    public Factory GetFactory(int index) => factorys[index - 1];

    public float Speed
    {
        set
        {
            for (int i = 0; i < factorys.Length; i++) factorys[i].Speed = value;
        }
    }
}
