/*
 * Checks the integer that SceneRenderer.StaticSignature gives a renderer: zero keeps it out of the
 * still batch, and any other value stands for the look the merged copy was built from. Each test
 * runs a headless engine, makes renderers through Post, changes one property at a time and reads
 * the signature again.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Raylib;

namespace Tanvale.Tests;

/// <summary>Which renderers the scene renderer may merge into a still batch, and what takes one out of it.</summary>
public sealed class StaticBatchTests
{
    /// <summary>
    /// Every call builds its own Material, so a test can alter one renderer's SharedMaterial
    /// without touching the others. The step runs before the caller reads a signature.
    /// </summary>
    static MeshRenderer Post(HeadlessHost host)
    {
        var mr = host.Engine.CreateObject("post").AddComponent<MeshRenderer>();
        mr.Mesh = Meshes.Box(1f);
        mr.SharedMaterial = Material.Colored(Color.White, "wood");
        host.Step();
        return mr;
    }

    [Fact]
    public void AnUntouchedRendererKeepsItsSignatureAndEveryChangeTheMergedCopyShowsChangesIt()
    {
        using var host = new HeadlessHost(1);
        var mr = Post(host);
        int first = SceneRenderer.StaticSignature(mr);
        Assert.NotEqual(0, first);
        host.Step();
        Assert.Equal(first, SceneRenderer.StaticSignature(mr));

        // Changes pile up on one renderer, and HashSet.Add returns false for a value met before. A
        // signature must therefore differ from all earlier ones, not just from the last.
        var seen = new HashSet<int> { first };
        void Changed(Action change)
        {
            change();
            int s = SceneRenderer.StaticSignature(mr);
            Assert.NotEqual(0, s);
            Assert.True(seen.Add(s), "the change left the signature as it was");
        }
        Changed(() => mr.Transform.Position += new Vector3(0.5f, 0, 0));
        Changed(() => mr.Transform.Rotation = Quat.Euler(0, 30, 0));
        Changed(() => mr.SharedMaterial!.Color = new Color(0.5f, 0.4f, 0.3f));
        Changed(() => mr.SharedMaterial!.Emission = new Color(0.2f, 0f, 0f));
        Changed(() => mr.SharedMaterial!.DoubleSided = true);
        Changed(() => mr.ReceiveShadows = false);
        Changed(() => mr.Mesh = Meshes.Box(2f));
    }

    [Fact]
    public void WhatTheBatchCannotDrawIsNeverMerged()
    {
        using var host = new HeadlessHost(1);
        var seeThrough = Post(host);
        seeThrough.SharedMaterial!.Color = new Color(1f, 1f, 1f, 0.5f);
        var textured = Post(host);
        textured.SharedMaterial!.Texture = new Texture(4, 4);
        var disabled = Post(host);
        disabled.Enabled = false;
        var empty = Post(host);
        empty.Mesh = null;
        foreach (var mr in new[] { seeThrough, textured, disabled, empty })
            Assert.Equal(0, SceneRenderer.StaticSignature(mr));
    }
}
