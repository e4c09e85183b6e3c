namespace Inkbrawl.Platform;

/// <summary>The current engine's input, for code that reads like the design texts.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;

    public static int touchCount => S.touchCount;

    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
}
