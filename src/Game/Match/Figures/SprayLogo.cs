using System.Collections;
using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Game.Progression;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// A logo sprayed on the floor where a figure stood: the catalogue item's picture, or a picture downloaded from
/// the item's address under the match's image rules (the last one downloaded is kept for every spray), else the
/// template's own mark. A removed spray fades out at 0.1 a second and goes; an instant replay hides it for its length.
/// </summary>
public sealed class SprayLogo : Component
{
    /// <summary>Pixels of a downloaded picture per unit of the template's size.</summary>
    public const float PixelsPerUnit = 25f;

    public WorldPicture? logo;

    public static ref string cachedSpriteUrl => ref cachedSpriteUrlRun.Value;
    private static readonly RunLocal<string> cachedSpriteUrlRun = new(string.Empty);

    public static ref Picture? cachedSpriteTexture => ref cachedSpriteTextureRun.Value;
    private static readonly RunLocal<Picture?> cachedSpriteTextureRun = new();

    public bool removed;

    /// <summary>The download in flight, for whoever waits on it (tests).</summary>
    public Task? Download { get; private set; }

    /// <summary>Forgets the downloaded picture (a new run).</summary>
    public static void ResetForNewRun()
    {
        cachedSpriteUrl = string.Empty;
        cachedSpriteTexture = null;
    }

    public void Setup(bool localIsOtherTeam, CusItem? item)
    {
        if (item == null || logo == null) return;
        var picture = string.IsNullOrEmpty(item.Sprite) ? null : Engine.Resources.LoadPicture(item.Sprite);
        if (picture != null)
        {
            logo.Picture = picture;
        }
        else if (!string.IsNullOrEmpty(item.SpriteUrl))
        {
            if (item.SpriteUrl == cachedSpriteUrl && cachedSpriteTexture != null) SetTexture(cachedSpriteTexture, item.SpriteUrl);
            else Download = LoadImage(item.SpriteUrl);
        }

        logo.Tint = item.Color;
        if (localIsOtherTeam) Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f) * Transform.Rotation;
    }

    public void SetTexture(Picture texture, string address)
    {
        if (logo == null) return;
        logo.Picture = texture;
        // At 25 pixels a unit, scaled by 120 / width × 0.8: every downloaded logo is as wide as any other.
        float side = 120f * 0.8f / PixelsPerUnit;
        logo.Size = new Vector2(side, side * texture.Height / texture.Width);
        StartRoutine(SetColor());
        cachedSpriteUrl = address;
        cachedSpriteTexture = texture;
    }

    public async Task LoadImage(string address)
    {
        var picture = await PictureFetch.Fetch(Engine, MatchServices.Of(Engine).Scene.Arena.Images, address, "SprayLogo.LoadImage()");
        if (picture != null && IsAlive) SetTexture(picture, address);
    }

    /// <summary>A picture from an address ends white at three quarters, whatever colour the item gave.</summary>
    public IEnumerator SetColor()
    {
        if (logo != null) logo.Tint = new Color(1f, 1f, 1f, 0.75f);
        yield return new WaitSeconds(0.01f);
        if (logo != null) logo.Tint = new Color(1f, 1f, 1f, 0.75f);
    }

    /// <summary>Starts the fade-out; true the first time only.</summary>
    public bool Remove()
    {
        if (removed) return false;
        removed = true;
        return true;
    }

    public void HideTemporarily(float delay, float length) => StartRoutine(HideLogoTemporarily(delay, length));

    public IEnumerator HideLogoTemporarily(float delay, float length)
    {
        yield return new WaitSeconds(delay);
        if (logo != null) logo.Enabled = false;
        yield return new WaitSeconds(length);
        if (logo != null) logo.Enabled = true;
    }

    protected override void OnStart() => MatchSounds.Play(MatchClips.Spray, 0.15f);

    protected override void OnUpdate()
    {
        if (!removed || logo == null) return;
        float alpha = logo.Tint.A - 0.1f * Time.DeltaTime;
        logo.Tint = logo.Tint.WithAlpha(Math.Max(0f, alpha));
        if (alpha <= 0f) SceneObject.Destroy(SceneObject);
    }
}
