/*
 * Folds a gathered render list into one number by feeding its values, in a fixed order, into a
 * running hash. Of seeds the hash and walks the list; the helpers for each kind of element split
 * it into matrices, vectors, floats and integers, which all end in Add(ulong), the one step that
 * advances _hash. Each step builds on the hash so far, so the same elements in another order give
 * another digest. Digests compare only within one process, because text and object hash codes
 * differ from run to run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// A 64-bit digest of everything a frame would put on screen: the window's size, the camera and light,
/// every drawn mesh with its matrix, version and looks, particles, lines, sprites, labels and images.
/// Two frames with the same digest show the same picture, so a host that is idle can keep the last
/// one on screen instead of drawing it again. It reads the gathered render list and allocates nothing.
/// </summary>
internal struct FrameFingerprint
{
    /// <summary>
    /// The 64-bit FNV prime. It is odd, so multiplying by it modulo 2^64 maps different inputs to
    /// different results.
    /// </summary>
    private const ulong Prime = 0x100000001B3UL;
    private ulong _hash;

    public static ulong Of(RenderList list, int width, int height, float textScale, float dpi)
    {
        // Starts from FNV's standard 64-bit offset basis. The local must stay mutable, since each
        // Add changes this struct in place.
        var f = new FrameFingerprint { _hash = 0xCBF29CE484222325UL };
        f.Add(width);
        f.Add(height);
        f.Add(textScale);
        f.Add(dpi);
        if (list.Camera is { } camera)
        {
            f.Add(camera.Transform.LocalToWorldMatrix);
            f.Add(camera.FieldOfView);
            f.Add(camera.NearClip);
            f.Add(camera.FarClip);
            f.Add(camera.Background.ToVector4());
        }
        if (list.Light is { } light)
        {
            f.Add(light.Transform.Forward);
            f.Add(light.Color.ToVector4());
            f.Add(light.Intensity);
            f.Add(light.Ambient);
        }
        f.AddItems(list.Items);
        f.AddParticles(list.Particles);
        f.AddLines(list.Lines);
        f.AddSprites(list.Sprites);
        f.AddLabels(list.WorldLabels);
        f.AddLabels(list.ScreenLabels);
        f.AddImages(list.Images);
        f.AddLabels(list.ModalLabels);
        f.AddImages(list.ModalImages);
        return f._hash;
    }

    private void AddItems(IReadOnlyList<DrawItem> items)
    {
        // The count goes in even when the list is empty, which marks where one list ends and the
        // next begins: a label moved from the screen list to the modal one turns counts 1, 0 into
        // 0, 1.
        Add(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            Add(Identity(item.Mesh));
            // Identity stays the same when a mesh is edited in place, so the version has to carry
            // that change.
            Add(item.Mesh.Version);
            Add(item.LocalToWorld);
            Material[] materials = item.Renderer.Materials;
            Add(materials.Length);
            // Hashes the look read from the material now, not the material's identity, so a
            // changed colour on the same object counts.
            for (int m = 0; m < materials.Length; m++)
                Add(SurfaceLook.From(materials[m]));
        }
    }

    private void AddParticles(IReadOnlyList<ParticleEffect> effects)
    {
        Add(effects.Count);
        for (int i = 0; i < effects.Count; i++)
        {
            ParticleEffect effect = effects[i];
            Add(effect.StartColor.ToVector4());
            Add(effect.StartSize);
            foreach (ref readonly Particle p in effect.Particles)
            {
                Add(p.Position);
                Add(p.Age);
            }
        }
    }

    private void AddLines(IReadOnlyList<LineDisplay> lines)
    {
        Add(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            LineDisplay line = lines[i];
            Add(line.Width);
            Add(line.Color.ToVector4());
            for (int p = 0; p < line.PositionCount; p++)
                Add(line.GetWorldPosition(p));
        }
    }

    private void AddSprites(IReadOnlyList<SpriteRenderer> sprites)
    {
        Add(sprites.Count);
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer sprite = sprites[i];
            Add(Identity(sprite.Sprite?.Image));
            Add(sprite.Color.ToVector4());
            Add(sprite.Transform.LocalToWorldMatrix);
        }
    }

    private void AddLabels(IReadOnlyList<TextLabel> labels)
    {
        Add(labels.Count);
        for (int i = 0; i < labels.Count; i++)
        {
            TextLabel label = labels[i];
            // Hashes the characters, not the reference, so a rebuilt string with equal text leaves
            // the digest alone.
            Add((ulong)string.GetHashCode(label.Text));
            Add(label.Text.Length);
            Add(label.Color.ToVector4());
            Add(label.FontSize);
            Add((int)label.Alignment);
            Add(label.ScreenPosition);
            // A label outside the world contributes its ScreenPosition only, so moving its
            // transform does not count as a change.
            if (label.InWorld)
                Add(label.Transform.LocalToWorldMatrix);
        }
    }

    private void AddImages(IReadOnlyList<UiImage> images)
    {
        Add(images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            UiImage image = images[i];
            Add(Identity(image.Sprite?.Image));
            Add(image.Color.ToVector4());
            Add(image.FillAmount);
            if (image.SceneObject.GetComponent<UiRect>() is { } rect)
            {
                Add(rect.FullScreen ? 1 : 0);
                Add(new Vector4(rect.Rect.X, rect.Rect.Y, rect.Rect.Width, rect.Rect.Height));
            }
        }
    }

    private void Add(in SurfaceLook look)
    {
        Add(look.Color);
        Add(Identity(look.Texture));
        Add(look.TextureTransform);
        Add(look.Themed ? 1 : 0);
        Add(look.NextColor);
        Add(look.ThemeCircle);
        Add(look.RenderQueue);
    }

    /// <summary>
    /// Goes by reference, whatever the object's contents or its own Equals. The added 1 keeps 0 for
    /// null.
    /// </summary>
    private static ulong Identity(object? o) => o is null ? 0UL : (ulong)RuntimeHelpers.GetHashCode(o) + 1UL;

    private void Add(in Matrix4x4 m)
    {
        Add(new Vector4(m.M11, m.M12, m.M13, m.M14));
        Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
        Add(new Vector4(m.M31, m.M32, m.M33, m.M34));
        Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
    }

    private void Add(Vector4 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
        Add(v.W);
    }

    private void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    private void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    /// <summary>
    /// Takes the exact bits, so the smallest change counts: 1f enters as 0x3F800000.
    /// </summary>
    private void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    /// <summary>
    /// Going through uint stops sign extension: -1 enters as 0xFFFFFFFF, with the upper half zero.
    /// </summary>
    private void Add(int value) => Add((ulong)(uint)value);

    private void Add(ulong value)
    {
        // FNV-1a over the value's eight bytes at once, with a final mix so nearby values spread.
        _hash = (_hash ^ value) * Prime;
        // Multiplication carries differences only towards higher bits; this shift folds them back
        // into the low ones.
        _hash ^= _hash >> 29;
    }
}
