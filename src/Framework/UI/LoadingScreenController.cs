namespace Zarn.UI;

/// <summary>The front of the loading screen; the first call makes it.</summary>
public static class LoadingScreenController
{
    public static void Display(bool display, string loadingMessage) => UiController.GetUiCanvas<LoadingScreen>().Display(display, loadingMessage);

    public static void LockCurrentDisplayState(bool lockDisplayState) => UiController.GetUiCanvas<LoadingScreen>().LockCurrentDisplayState(lockDisplayState);
}
