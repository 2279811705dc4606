/*
 * Parses the stored video text into five parallel lists and creates one button for each video.
 * Setup is the way in: it joins the live and normal texts, has LoadData fill the lists and
 * UpdateDisplay build from them. The static pair IsNewVidAvailable and ShowedNewVid works on
 * stored numbers alone, so the home screen can decide on a news popup without an instance of this
 * component.
 */
using System.Collections;
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.UI.Home;

/// <summary>
/// The list of videos from the title data: entries "key=value" separated by ';', the keys url, thumbnailUrl,
/// title, desc and footer each adding to their list, so the n-th video is the n-th value of each list.
/// </summary>
public class VideosDisplay : Component
{
    public const string VIDEOS_PREF = "VIDEOS";
    public const string VIDEOS_LIVE_PREF = "VIDEOS_LIVE";
    public const string VIDEOS_LATEST_PREF = "VIDEOS_LATEST";
    public const string VIDEOS_LATEST_SHOWN_PREF = "VIDEOS_LATEST_SHOWN";
    public const string VIDEOS_LIVE_LATEST_PREF = "VIDEOS_LIVE_LATEST";
    public const string VIDEOS_LIVE_LATEST_SHOWN_PREF = "VIDEOS_LIVE_LATEST_SHOWN";
    public const string VIDEOS_LIVE_ON_PREF = "VIDEOS_LIVE_ON";

    public Template? videoButton_Prefab;
    public Transform? layoutGroup;
    public ScrollView? scrollRect;
    public List<string> video_url = new();
    public List<string> video_thumbnailUrl = new();
    public List<string> video_title = new();
    public List<string> video_desc = new();
    public List<string> video_footer = new();

    public static bool IsNewVidAvailable()
    {
        var storage = GameHost.Storage;
        // Any difference counts as new, not just a higher number: latest 7 against shown 6 is new,
        // and so is 5 against 6.
        if (storage.GetInt(VIDEOS_LATEST_PREF) != storage.GetInt(VIDEOS_LATEST_SHOWN_PREF))
        {
            return true;
        }

        // A new live number counts only while live videos are switched on.
        return storage.GetInt(VIDEOS_LIVE_LATEST_PREF) != storage.GetInt(VIDEOS_LIVE_LATEST_SHOWN_PREF) && storage.GetInt(VIDEOS_LIVE_ON_PREF) == 1;
    }

    public static void ShowedNewVid()
    {
        var storage = GameHost.Storage;
        // Both numbers are copied even while live videos are off, so switching them on later
        // announces nothing until the live number changes.
        storage.SetInt(VIDEOS_LATEST_SHOWN_PREF, storage.GetInt(VIDEOS_LATEST_PREF));
        storage.SetInt(VIDEOS_LIVE_LATEST_SHOWN_PREF, storage.GetInt(VIDEOS_LIVE_LATEST_PREF));
    }

    /// <summary>Reads the lists (live videos first while they are switched on) and builds the buttons.</summary>
    public void Setup(int maxVideos)
    {
        var storage = GameHost.Storage;
        string text = storage.GetString(VIDEOS_PREF);
        if (storage.GetInt(VIDEOS_LIVE_ON_PREF) == 1)
        {
            // Live entries go in front, so they take the lowest positions and are the last to be
            // cut by maxVideos.
            text = storage.GetString(VIDEOS_LIVE_PREF) + ";" + text;
        }

        try
        {
            LoadData(text);
        }
        catch (Exception error)
        {
            // Entries read before the error stay in the lists and are still displayed.
            Log.Error("VideosDisplay.Setup(): the video list could not be read: " + error.Message);
        }

        UpdateDisplay(maxVideos);
    }

    /// <summary>
    /// Values are appended to what the lists already hold, so call Clear before loading a fresh
    /// text. A video without a value needs an empty entry such as "desc=", because leaving the
    /// entry out moves the values of later videos one place forward.
    /// </summary>
    public void LoadData(string text)
    {
        foreach (string entry in (text ?? string.Empty).Split(';'))
        {
            // Skips the empty pieces left by a trailing or doubled ';'.
            if (entry.Length <= 1)
            {
                continue;
            }

            // Only the first '=' separates, so "url=a?v=b" keeps "a?v=b" as its value. An entry
            // with no '=' or with nothing before it is skipped.
            int equals = entry.IndexOf('=');
            if (equals <= 0)
            {
                continue;
            }

            string value = entry[(equals + 1)..];
            // The key is trimmed, so line breaks between entries do no harm, but its case must
            // match; the value is kept as written. Unknown keys are ignored.
            var list = entry[..equals].Trim() switch
            {
                "url" => video_url,
                "thumbnailUrl" => video_thumbnailUrl,
                "title" => video_title,
                "desc" => video_desc,
                "footer" => video_footer,
                _ => null,
            };
            list?.Add(value);
        }
    }

    public void UpdateDisplay(int maxVideos)
    {
        if (layoutGroup is not null)
        {
            // The old buttons go first, so a repeated call replaces the list instead of extending
            // it.
            VxUtils.DestroyChildren(layoutGroup);
        }

        // The url list sets the number of videos: with 3 urls and 5 titles, at most 3 buttons are
        // made.
        for (int i = 0; i < maxVideos && i < video_url.Count; i++)
        {
            if (videoButton_Prefab is null || layoutGroup is null)
            {
                break;
            }

            var button = Engine.Resources.Instantiate(videoButton_Prefab, layoutGroup).GetComponent<VideoButton>();
            button?.UpdateDisplay(video_url[i], At(video_thumbnailUrl, i), At(video_title, i), At(video_desc, i), At(video_footer, i));
        }

        if (scrollRect is null)
        {
            return;
        }

        // A single video leaves nothing to scroll to; otherwise the position is reset shortly
        // after the buttons are created.
        if (maxVideos == 1)
        {
            scrollRect.Enabled = false;
        }
        else
        {
            StartRoutine(ResetScrollRectPos(0.01f));
        }
    }

    /// <summary>
    /// All five lists must be emptied together, since one left filled would pair its old values
    /// with new videos.
    /// </summary>
    public void Clear()
    {
        video_url.Clear();
        video_thumbnailUrl.Clear();
        video_title.Clear();
        video_desc.Clear();
        video_footer.Clear();
    }

    public IEnumerator ResetScrollRectPos(float delay)
    {
        yield return new WaitSeconds(delay);
        // Checked again because the field may have changed during the wait.
        if (scrollRect is not null)
        {
            scrollRect.NormalizedPosition = new Vector2(0f, 1f);
        }
    }

    // The lists are matched by position; a video missing a value shows it empty.
    private static string At(List<string> list, int index) => index < list.Count ? list[index] : string.Empty;
}
