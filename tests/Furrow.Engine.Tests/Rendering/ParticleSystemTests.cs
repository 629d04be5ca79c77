/*
 * Steps ParticleSystem through time and checks its fixed pool, lifetimes, emission, gravity,
 * presets and freedom from allocation. Most tests build a system with Make, start it with Play or
 * fill it with Emit, and call Simulate with steps of their own; the preset and play-on-awake tests
 * let Runtime.Step advance the game instead. Randomness is set to zero where an exact time or path
 * matters.
 */
using System.Numerics;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineTest
{
    static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Particles");
        // The object stays inactive until it is set up, so the system wakes with playOnAwake off
        // and the test's values in place instead of starting on its defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emit_BeyondThePool_IsDroppedAndThePoolNeverGrows()
    {
        var ps = Make(p => { p.maxParticles = 10; p.emissionRate = 500f; p.startLifetime = 5f; });
        ps.Emit(25);
        Assert.Equal(10, ps.particleCount);
        ps.Play();
        // Half a second at 500 per second would add 250 particles, and with a lifetime of 5 s the
        // first ones are still alive, so the pool stays full and new ones are refused.
        for (int i = 0; i < 30; i++) ps.Simulate(1f / 60f);
        Assert.Equal(10, ps.particleCount);
        Assert.Equal(10, ps.maxParticles);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLifetime_AndTheSystemStopsWhenStoppedAndEmpty()
    {
        // No randomness makes each lifetime exactly 1 s, and a zero rate leaves the five emitted
        // by hand as the only particles.
        var ps = Make(p => { p.randomness = 0f; p.startLifetime = 1f; p.emissionRate = 0f; });
        ps.Play();
        ps.Emit(5);
        ps.Simulate(0.5f);
        Assert.Equal(5, ps.particleCount);
        ps.Stop();
        Assert.True(ps.isPlaying, "stopping lets the live particles finish");
        // Brings their age to 1.1 s, past the lifetime. Only now, stopped and empty, does the
        // system cease to play.
        ps.Simulate(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void StopWithClear_RemovesLiveParticlesAtOnce()
    {
        var ps = Make(p => p.startLifetime = 10f);
        ps.Play();
        ps.Emit(8);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void EmissionRate_EmitsRateTimesElapsedTime()
    {
        // Lifetime, pool and duration are all far above what two seconds need, so nothing but the
        // rate limits the count.
        var ps = Make(p => { p.emissionRate = 30f; p.startLifetime = 10f; p.maxParticles = 1000; p.duration = 100f; });
        ps.Play();
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        // 120 steps of 1/60 s at 30 per second make 60; one either way allows for rounding in the
        // summed fractions.
        Assert.InRange(ps.particleCount, 59, 61);
    }

    [Fact]
    public void NonLooping_StopsEmittingAfterItsDuration()
    {
        var ps = Make(p => { p.loop = false; p.duration = 0.5f; p.emissionRate = 20f; p.startLifetime = 0.2f; p.randomness = 0f; });
        ps.Play();
        // These 30 steps use up the duration of 0.5 s. The next 30 outlast the 0.2 s lifetime of
        // the last particle, so the system is empty and ends by itself.
        for (int i = 0; i < 30; i++) ps.Simulate(1f / 60f);
        Assert.False(ps.isEmitting);
        for (int i = 0; i < 30; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndWorldSpaceParticlesStayWhenTheEmitterMoves()
    {
        // With no speed and no spread, gravity is the only thing that moves the particle.
        var ps = Make(p => { p.randomness = 0f; p.spreadAngle = 0f; p.startSpeed = 0f; p.gravityModifier = 1f; p.startLifetime = 5f; });
        ps.transform.position = new Vector3(0, 10, 0);
        ps.Emit(1);
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        // Moved only after the fall: a particle tied to its emitter would now show an X of 50.
        ps.transform.position = new Vector3(50, 10, 0);
        var p = ps.particles[0];
        Assert.Equal(0f, p.position.X, 3);
        // Falling for 1 s covers 9.81 / 2 = 4.905 m. Sixty discrete steps may land about 0.08 m
        // away from that, which the margin of 0.2 covers.
        Assert.InRange(p.position.Y, 10f - 9.81f * 0.5f - 0.2f, 10f - 9.81f * 0.5f + 0.2f);
    }

    [Theory]
    [InlineData(ParticlePreset.Dust)]
    [InlineData(ParticlePreset.Spray)]
    [InlineData(ParticlePreset.Confetti)]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Splash)]
    public void Presets_PlayThroughFramesAndStayWithinTheirPool(ParticlePreset preset)
    {
        var ps = Make(p => p.ApplyPreset(preset));
        ps.Play();
        Runtime.Step(30);
        Assert.InRange(ps.particleCount, 1, ps.maxParticles);
        Runtime.Step(600);
        // Zero is allowed now, since a burst may have died out; a looping preset may still have
        // particles.
        Assert.InRange(ps.particleCount, 0, ps.maxParticles);
        if (!ps.loop) Assert.False(ps.isPlaying, "a one-shot burst ends");
    }

    [Fact]
    public void PlayOnAwake_RunsWithGameTime_AndTimeScaleZeroFreezesIt()
    {
        // Built without Make, because here the system has to start by itself on an active object.
        var go = new GameObject("Dust");
        var ps = go.AddComponent<ParticleSystem>();
        ps.ApplyPreset(ParticlePreset.Dust);
        Runtime.Step(30);
        Assert.True(ps.isPlaying);
        int before = ps.particleCount;
        Assert.True(before > 0);
        Time.timeScale = 0f;
        var first = ps.particles[0];
        Runtime.Step(30);
        Assert.Equal(before, ps.particleCount);
        Assert.Equal(first.position, ps.particles[0].position);
    }

    [Fact]
    public void Simulate_InSteadyState_AllocatesNothing()
    {
        // The pool size is set after the preset, so that the preset can't overwrite it.
        var ps = Make(p => { p.ApplyPreset(ParticlePreset.Spray); p.maxParticles = 400; });
        ps.Play();
        // More than three seconds of warm-up, so the measurement starts on a running system and
        // not on its first fill.
        for (int i = 0; i < 200; i++) ps.Simulate(1f / 60f);
        long allocated = SteadyAllocations.OfRound(() =>
        {
            for (int i = 0; i < 300; i++) ps.Simulate(1f / 60f);
        });
        Assert.Equal(0, allocated);
    }
}
