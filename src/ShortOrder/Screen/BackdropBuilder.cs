using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace ShortOrder.Screen;

/// <summary>
/// The calm diner front behind the top of the screen: wall, the "Short Order" neon sign, a cherry and cream awning,
/// warm windows with guests in them, a door, and a kitchen vent that steams. Drawn from shapes; it takes no presses.
/// </summary>
/// <remarks>Sizes in reference pixels inside <see cref="GameLayout.Backdrop"/>. The top bar covers the sill.</remarks>
public static class BackdropBuilder
{
    private const float SignWidth = 460f;
    private const float SignHeight = 60f;
    private const float SignTop = 6f;
    private const float SignTextSize = 46f;
    private const float AwningTop = 72f;
    private const float AwningDepth = 34f;
    private const float Stripe = 60f;
    private const float WindowTop = 118f;
    private const float WindowBottom = 184f;
    private const float DoorWidth = 104f;
    private const float PuffSize = 34f;
    private const int PuffCount = 4;
    private static readonly Vector2 VentMouth = new(1010f, 40f);

    /// <summary>Warm light behind the glass.</summary>
    public static readonly Color WindowLight = Color.Hex("#FFE6A8");

    /// <summary>Left and right edges of the four windows; the door stands between the middle two.</summary>
    private static readonly float[] windows = [36f, 232f, 268f, 464f, 616f, 812f, 848f, 1044f];

    public static DinerBackdrop Build(RectTransform canvas)
    {
        var r = GameLayout.Backdrop;
        var facade = Ui.Image(canvas, "Backdrop", Color.White, Sprite.FromSvg("diner-facade", FacadeSvg(r.Width, r.Height)));
        facade.RaycastTarget = false;
        var root = facade.RectTransform;
        root.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height));
        var motion = facade.GameObject.AddComponent<DinerBackdrop>();

        var glowSprite = Sprite.Rounded(64, 64, 14, "window-glow");
        for (int i = 0; i < windows.Length; i += 2)
        {
            var glow = Ui.Image(root, "WindowGlow" + (i / 2), WindowLight.WithAlpha(0.55f), glowSprite);
            glow.Type = ImageType.Sliced;
            glow.RaycastTarget = false;
            glow.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(windows[i] + 8, WindowTop + 8), new Vector2(windows[i + 1] - windows[i] - 16, WindowBottom - WindowTop - 16));
            motion.windowGlows.Add(glow);
        }

        var puff = Sprite.Circle(64, "steam-puff");
        for (int i = 0; i < PuffCount; i++)
        {
            var p = Ui.Image(root, "Steam" + i, Color.White, puff);
            p.RaycastTarget = false;
            p.Alpha = 0f;
            p.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), VentMouth, new Vector2(PuffSize, PuffSize));
            motion.steamPuffs.Add(p);
        }

        float signX = (r.Width - SignWidth) / 2f;
        var glowBack = Ui.Image(root, "SignGlow", Palette.Mustard.WithAlpha(0.35f), Sprite.Rounded(96, 96, 40, "sign-glow"));
        glowBack.Type = ImageType.Sliced;
        glowBack.RaycastTarget = false;
        glowBack.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(signX - 14, SignTop - 6), new Vector2(SignWidth + 28, SignHeight + 12));
        var board = Ui.Image(root, "Sign", Palette.Chocolate, Sprite.Rounded(96, 96, 22, "sign-board"));
        board.Type = ImageType.Sliced;
        board.RaycastTarget = false;
        board.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(signX, SignTop), new Vector2(SignWidth, SignHeight));
        var neon = Ui.Text(board.RectTransform, "SignText", "Short Order", SignTextSize, Palette.Mustard, FontAsset.SemiBold);
        neon.RectTransform.Stretch(0, 0, 0, 4);
        neon.OutlineColor = Palette.Cherry;
        neon.OutlineWidth = 2f;
        neon.RaycastTarget = false;
        motion.neonText = neon;
        motion.neonGlow = glowBack;
        return motion;
    }

    /// <summary>The still parts as one picture: wall, trim, vent, awning with scalloped edge, window frames with guests, the door.</summary>
    private static string FacadeSvg(float w, float h)
    {
        var s = new StringBuilder(8192);
        s.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {w} {h}\" width=\"{w}\" height=\"{h}\">");
        // Wall: cream washed with teal, a darker plinth, a chocolate roof trim.
        s.Append(CultureInfo.InvariantCulture, $"<rect width=\"{w}\" height=\"{h}\" fill=\"#FFF4E0\"/>");
        s.Append(CultureInfo.InvariantCulture, $"<rect width=\"{w}\" height=\"{h}\" fill=\"#2BB5A8\" fill-opacity=\"0.22\"/>");
        for (float y = 14; y < AwningTop; y += 18)
            s.Append(CultureInfo.InvariantCulture, $"<rect x=\"0\" y=\"{y}\" width=\"{w}\" height=\"2\" fill=\"#2BB5A8\" fill-opacity=\"0.18\"/>");
        s.Append(CultureInfo.InvariantCulture, $"<rect width=\"{w}\" height=\"8\" fill=\"#4A2C2A\" fill-opacity=\"0.85\"/>");
        s.Append(CultureInfo.InvariantCulture, $"<rect y=\"{WindowBottom}\" width=\"{w}\" height=\"{h - WindowBottom}\" fill=\"#4A2C2A\" fill-opacity=\"0.25\"/>");

        // Kitchen vent on the right: a pipe out of the wall, bending up.
        s.Append(CultureInfo.InvariantCulture, $"<path d=\"M1080 60 L{VentMouth.X + 12} 60 Q{VentMouth.X} 60 {VentMouth.X} 50 L{VentMouth.X} {VentMouth.Y}\" fill=\"none\" stroke=\"#9C8E80\" stroke-width=\"16\" stroke-linecap=\"butt\"/>");
        s.Append(CultureInfo.InvariantCulture, $"<rect x=\"{VentMouth.X - 14}\" y=\"{VentMouth.Y - 6}\" width=\"28\" height=\"8\" rx=\"3\" fill=\"#7D7064\"/>");
        // A lamp each side of the sign.
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? 250 : 830;
            s.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{x}\" cy=\"38\" r=\"16\" fill=\"#FFE6A8\" fill-opacity=\"0.6\"/><circle cx=\"{x}\" cy=\"38\" r=\"8\" fill=\"#F5B82E\"/><rect x=\"{x - 3}\" y=\"46\" width=\"6\" height=\"20\" fill=\"#4A2C2A\" fill-opacity=\"0.6\"/>");
        }

        // Awning: stripes with a scalloped edge and a soft shadow below.
        float edge = AwningTop + AwningDepth;
        s.Append(CultureInfo.InvariantCulture, $"<rect y=\"{edge}\" width=\"{w}\" height=\"12\" fill=\"#4A2C2A\" fill-opacity=\"0.12\"/>");
        for (int i = 0; i * Stripe < w; i++)
        {
            float x = i * Stripe;
            string colour = i % 2 == 0 ? "#E8434B" : "#FFF4E0";
            s.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{AwningTop}\" width=\"{Stripe}\" height=\"{AwningDepth}\" fill=\"{colour}\"/>");
            s.Append(CultureInfo.InvariantCulture, $"<path d=\"M{x} {edge} A{Stripe / 2} {Stripe / 4} 0 0 0 {x + Stripe} {edge} Z\" fill=\"{colour}\"/>");
        }
        s.Append(CultureInfo.InvariantCulture, $"<rect y=\"{AwningTop - 4}\" width=\"{w}\" height=\"8\" rx=\"4\" fill=\"#C2323A\"/>");

        // Windows: frames, glass, guests' silhouettes (the warm light is laid over them and breathes).
        for (int i = 0; i < windows.Length; i += 2)
        {
            float x0 = windows[i], x1 = windows[i + 1], ww = x1 - x0, wh = WindowBottom - WindowTop;
            s.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x0}\" y=\"{WindowTop}\" width=\"{ww}\" height=\"{wh}\" rx=\"14\" fill=\"#FFF8EC\" stroke=\"#4A2C2A\" stroke-opacity=\"0.7\" stroke-width=\"5\"/>");
            for (int g = 0; g < 2; g++)
            {
                float gx = x0 + ww * (g == 0 ? 0.3f : 0.72f) + (i * 7 % 13) - 6;
                float gy = WindowTop + wh * 0.52f;
                s.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{gx}\" cy=\"{gy}\" r=\"10\" fill=\"#4A2C2A\" fill-opacity=\"0.28\"/>");
                s.Append(CultureInfo.InvariantCulture, $"<rect x=\"{gx - 18}\" y=\"{gy + 10}\" width=\"36\" height=\"30\" rx=\"14\" fill=\"#4A2C2A\" fill-opacity=\"0.28\"/>");
            }
            s.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x0 + ww / 2 - 2}\" y=\"{WindowTop}\" width=\"4\" height=\"{wh}\" fill=\"#4A2C2A\" fill-opacity=\"0.5\"/>");
        }

        // The door, with a round window and a kick plate.
        float dx = (w - DoorWidth) / 2f;
        s.Append(CultureInfo.InvariantCulture, $"<rect x=\"{dx}\" y=\"{WindowTop - 8}\" width=\"{DoorWidth}\" height=\"{h - WindowTop + 8}\" rx=\"10\" fill=\"#E8434B\" stroke=\"#4A2C2A\" stroke-opacity=\"0.7\" stroke-width=\"5\"/>");
        s.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{w / 2}\" cy=\"{WindowTop + 24}\" r=\"18\" fill=\"#FFE6A8\" stroke=\"#D9CBB8\" stroke-width=\"5\"/>");
        s.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{dx + DoorWidth - 18}\" cy=\"{WindowTop + 46}\" r=\"5\" fill=\"#F5B82E\"/>");
        s.Append("</svg>");
        return s.ToString();
    }
}
