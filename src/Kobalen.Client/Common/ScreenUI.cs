using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>
/// What code outside the UI framework takes from it, through the composition: the camera that draws the UI (the one
/// way to it from outside the UI folder), the UI root's screen scales, and a picture from the package's local files
/// shown on an image.
/// </summary>
public static class ScreenUI
{
    /// <summary>The UI camera, built with the UI root on first use; null without one.</summary>
    public static Func<Camera?> Camera { get => App.ClientHost.Current.Get<Func<Camera?>>("ScreenUI.Camera"); set => App.ClientHost.Current.Replace("ScreenUI.Camera", value); }

    /// <summary>Screen pixels per UI unit across and up; 0 before the UI root has measured the screen.</summary>
    public static Func<Vector2> Scale { get => App.ClientHost.Current.Get<Func<Vector2>>("ScreenUI.Scale"); set => App.ClientHost.Current.Replace("ScreenUI.Scale", value); }

    /// <summary>Shows the picture at a path of the package's local files on the image; false when it cannot.</summary>
    public static Func<Image?, string?, bool> SetLocalSprite { get => App.ClientHost.Current.Get<Func<Image?, string?, bool>>("ScreenUI.SetLocalSprite"); set => App.ClientHost.Current.Replace("ScreenUI.SetLocalSprite", value); }
}
