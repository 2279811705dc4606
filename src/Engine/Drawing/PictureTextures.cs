using Quillon.Engine.Core;
using Quillon.Engine.Resources;
using Raylib_cs;

namespace Quillon.Engine.Drawing;

/// <summary>
/// The pictures shown so far, uploaded to the graphics card once each (kept on the picture itself) and
/// freed together. A picture that cannot be decoded is warned about once and drawn as its flat colour.
/// </summary>
public sealed class PictureTextures
{
    private readonly List<Texture2D> _textures = new();

    /// <summary>The picture's texture, or none when it has no pixels or cannot be decoded.</summary>
    public Texture2D? TextureOf(Picture picture, EngineLog log)
    {
        if (picture.BackendHandle is Texture2D cached)
        {
            return cached;
        }

        if (picture.BackendHandle is false)
        {
            return null;
        }

        Raylib_cs.Image loaded;
        if (picture.Encoded is { Length: > 0 } encoded)
        {
            loaded = Raylib.LoadImageFromMemory(GuessExtension(encoded), encoded);
        }
        else if (picture.Rgba is { } rgba && rgba.Length == picture.Width * picture.Height * 4 && picture.Width > 0)
        {
            loaded = Raylib.GenImageColor(picture.Width, picture.Height, new Color(0, 0, 0, 0));
            unsafe
            {
                rgba.CopyTo(new Span<byte>(loaded.Data, rgba.Length));
            }
        }
        else
        {
            picture.BackendHandle = false;
            return null;
        }

        unsafe
        {
            if (loaded.Data == null || loaded.Width <= 0)
            {
                log.Warning("RaylibRenderer: the picture \"" + picture.Name + "\" could not be decoded; drawn as its colour");
                picture.BackendHandle = false;
                return null;
            }
        }

        var texture = Raylib.LoadTextureFromImage(loaded);
        Raylib.UnloadImage(loaded);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        picture.BackendHandle = texture;
        _textures.Add(texture);
        return texture;
    }

    /// <summary>Frees every texture uploaded.</summary>
    public void Unload()
    {
        foreach (var texture in _textures)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private static string GuessExtension(byte[] encoded) =>
        encoded.Length > 2 && encoded[0] == 0xFF && encoded[1] == 0xD8 ? ".jpg" : ".png";
}
