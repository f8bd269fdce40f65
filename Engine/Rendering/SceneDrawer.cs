using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws the 3D part of a frame through a device: for each camera in depth order, the opaque batches, the
/// blob shadows, sprites and labels, transparent batches, particles, then debug lines. Allocates nothing once warmed up.
/// </summary>
public sealed class SceneDrawer
{
    private static readonly Material ShadowMaterial = new("Blob Shadow", new Color(0.06f, 0.09f, 0.2f, 0.5f)) { Unlit = true };
    private Matrix4x4[] _matrices = new Matrix4x4[256];

    public void Draw(World world, IRenderDevice device)
    {
        RenderSystem? rs = world.FindSystem<RenderSystem>();
        if (rs is null)
            return;
        IReadOnlyList<Camera> cameras = rs.Cameras;
        DebugLines? lines = world.FindSystem<DebugLines>();
        for (int c = 0; c < cameras.Count; c++)
        {
            Camera camera = cameras[c];
            device.BeginCamera(camera, rs.MainLight);
            DrawBatches(rs, device, transparent: false);
            DrawShadows(rs, device);
            Vector3 eye = camera.Transform.Position;
            IReadOnlyList<SpriteRenderer> sprites = rs.Sprites;
            for (int i = 0; i < sprites.Count; i++)
                device.DrawSprite3D(sprites[i], sprites[i].FacingMatrix(eye));
            DrawBatches(rs, device, transparent: true);
            IReadOnlyList<TextLabel> labels = rs.Labels;
            for (int i = 0; i < labels.Count; i++)
                if (labels[i].Text.Length > 0 && labels[i].Color.A > 0.003f)
                    device.DrawText3D(labels[i], labels[i].DrawMatrix(eye));
            IReadOnlyList<ParticleSystem> particles = rs.ParticleSystems;
            for (int i = 0; i < particles.Count; i++)
                if (particles[i].ParticleCount > 0)
                    device.DrawParticles(particles[i], camera);
            lines?.Submit(device);
            device.EndCamera();
        }
    }

    private void DrawBatches(RenderSystem rs, IRenderDevice device, bool transparent)
    {
        IReadOnlyList<RenderBatch> batches = rs.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            RenderBatch batch = batches[b];
            if (batch.Material.IsTransparent != transparent || batch.Material.Color.A <= 0.003f)
                continue;
            List<MeshRenderer> members = batch.Members;
            Reserve(members.Count);
            for (int i = 0; i < members.Count; i++)
                _matrices[i] = members[i].Transform.LocalToWorldMatrix;
            device.DrawMeshInstanced(batch.Mesh, batch.Material, _matrices.AsSpan(0, members.Count), softEdge: false);
        }
    }

    private void DrawShadows(RenderSystem rs, IRenderDevice device)
    {
        int n = 0;
        IReadOnlyList<RenderBatch> batches = rs.Batches;
        for (int b = 0; b < batches.Count; b++)
        {
            List<MeshRenderer> members = batches[b].Members;
            for (int i = 0; i < members.Count; i++)
            {
                MeshRenderer m = members[i];
                if (!m.CastShadow)
                    continue;
                Reserve(n + 1);
                Transform t = m.Transform;
                Vector3 scale = t.LossyScale;
                Vector3 size = m.Size * scale;
                float foot = MathF.Max(size.X, size.Z) * 1.9f * m.ShadowScale;
                Vector3 p = t.Position;
                // The blob lies at the mesh's base, just above the ground it stands on.
                _matrices[n++] = Matrix4x4.CreateScale(foot, 1f, foot) * Matrix4x4.CreateTranslation(p.X, p.Y - size.Y * 0.5f + 0.02f, p.Z);
            }
        }
        if (n > 0)
            device.DrawMeshInstanced(Mesh.Get(MeshKind.Disc, new Vector3(1f, 0f, 1f)), ShadowMaterial, _matrices.AsSpan(0, n), softEdge: true);
    }

    private void Reserve(int count)
    {
        if (_matrices.Length < count)
            Array.Resize(ref _matrices, Math.Max(count, _matrices.Length * 2));
    }
}
