/*
 * Setup builds a world in which every object gets one of three endless tweens by its index, plus
 * ten extra transforms for the short rotations. Frame then starts 50 of those rotations and steps
 * the world once, so Setup has to run first: it creates the world and the array that Frame uses.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Bench;

/// <summary>
/// 200 running tweens (endless moves, spins and float pulses) plus 50 short rotation tweens made every frame that
/// complete on their first update, as a rotate-toward-target block does. Steady frames must allocate nothing.
/// </summary>
public sealed class TweensScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;
    private World _world = null!;
    private Transform[] _turners = null!;
    private int _frame;

    public string Name => "tweens";

    public World World => _world;

    private sealed class Pulse : Component
    {
        public float Value;
    }

    /// <summary>
    /// Static delegates that receive the target as an argument capture nothing, so one pair serves
    /// every pulse tween.
    /// </summary>
    private static readonly Func<EngineObject, float> s_get = static o => ((Pulse)o).Value;
    private static readonly Action<EngineObject, float> s_set = static (o, v) => ((Pulse)o).Value = v;

    public void Setup()
    {
        _world = new World(1);
        for (int i = 0; i < 200; i++)
        {
            SceneObject o = _world.CreateObject("t" + i);
            o.Transform.Position = new Vector3(i, 0f, 0f);
            switch (i % 3)
            {
                case 0:
                    // The duration runs from 1.0 to 1.6 seconds: i = 9 gives 9 % 7 = 2, so 1.2.
                    o.Transform.TweenMove(new Vector3(i, 2f, 1f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    o.Transform.TweenLocalRotate(new Vector3(0f, 360f, 0f), 2f).SetRelative().SetLoops(-1).SetEase(Ease.Linear);
                    break;
                default:
                    Pulse p = o.AddComponent<Pulse>();
                    Tween.To(p, s_get, s_set, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _turners = new Transform[10];
        for (int i = 0; i < _turners.Length; i++) _turners[i] = _world.CreateObject("turner" + i).Transform;
    }

    public void Frame()
    {
        _frame++;
        float yaw = _frame % 360;
        for (int i = 0; i < 50; i++)
        {
            // 0.01 s is shorter than Dt (about 0.0167 s), so one step covers the whole tween. Each
            // turner gets five a frame.
            _turners[i % _turners.Length].TweenRotate(new Vector3(0f, yaw + i, 0f), 0.01f);
        }
        _world.Step(Dt);
    }
}
