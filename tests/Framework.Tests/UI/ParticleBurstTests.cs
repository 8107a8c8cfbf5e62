using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Testing;
using Engine.UI;
using Zarn.UI;
using Zarn.UI.Effects;

namespace Framework.Tests.UI;

public class ParticleBurstTests
{
    private static readonly Template Sparks = new("Sparks", parent =>
    {
        var go = new GameObject("Sparks", new RectTransform(), parent);
        foreach (var (name, life) in new[] { ("Quick", 0.2f), ("Slow", 0.5f) })
        {
            var e = new GameObject(name, new RectTransform(), go.Transform).AddComponent<ParticleEmitter>();
            e.Sprite = EffectSprites.Sparkle;
            e.BurstCount = 6;
            e.LifetimeMin = e.LifetimeMax = life;
        }
        var burst = go.AddComponent<ParticleBurst>();
        burst.onComplete.AddListener(go.AddComponent<ObjectRepooler>().RepoolObject);
        return go;
    });

    [Fact]
    public void A_pooled_burst_plays_where_it_is_put_and_returns_itself_when_its_last_emitter_is_done()
    {
        RectTransform cell = null!;
        var host = HeadlessHost.Start(_ =>
        {
            var board = Canvas.Create("Board");
            cell = new GameObject("Cell", new RectTransform(), board.Transform).Transform as RectTransform ?? throw new InvalidOperationException();
            cell.Place(Vector2.Zero, new Vector2(300, 600), new Vector2(136, 136));
            var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>().RegisterInScene();
            pool.defaultCanvas = Canvas.Create("Effects", 50);
            pool.objectsToPool.Add(new("Sparks", 1, Sparks));
        });
        var pool = ObjectPool.Instance!;
        Assert.All(pool.Transform.GetChild(0).GameObject.GetComponentsInChildren<ParticleEmitter>(true), e => Assert.Equal(0, e.ParticleCount));

        for (int round = 0; round < 2; round++)
        {
            var fx = round == 0 ? pool.GetFromPoolAt("Sparks", cell)! : pool.GetFromPoolAt("Sparks", new Vector3(cell.WorldCenter, 0f))!;
            Assert.Same(pool.defaultCanvas!.Transform, fx.Transform.Parent);
            Assert.Equal(new Vector3(cell.WorldCenter, 0f), fx.Transform.Position);
            var emitters = fx.GetComponentsInChildren<ParticleEmitter>();
            Assert.All(emitters, e => Assert.Equal(6, e.ParticleCount));

            host.StepSeconds(0.3);
            Assert.True(fx.ActiveSelf);
            Assert.Equal(0, emitters[0].ParticleCount);
            Assert.True(fx.GetComponent<ParticleBurst>()!.IsRunning);

            host.StepSeconds(0.4);
            Assert.False(fx.ActiveSelf);
            Assert.Same(pool.Transform, fx.Transform.Parent);
            Assert.Equal(1, pool.IdleCount("Sparks"));
        }
    }
}
