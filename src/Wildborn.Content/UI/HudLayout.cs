using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>
/// The in-game HUD "UI/GamePanelView": the head and the four needs at the top left, experience at the top centre,
/// pause at the top right (left of the minimap), the stick at the bottom left and the actions at the bottom right,
/// each at its corner so that every screen shape keeps them in reach.
/// </summary>
internal static class HudLayout
{
    public const string Name = "GamePanelView";

    /// <summary>Width the minimap takes at the top right corner, margins included; the pause button sits left of it.</summary>
    public const float MiniMapWidth = MiniMapLayout.Diameter + MiniMapLayout.Margin;

    public static Template Build()
    {
        GameObject root = Ui.PanelRoot(Name);

        // The head of the animal the player is now, in a round frame.
        UIImage frame = Ui.Image(root, "Image", Place.At(0, 0, 24, 24, 176, 176), UiLook.PortraitFrame(176));
        Ui.Image(frame.GameObject, "headIcon", Place.Center(0, 0, 146, 146), HeadIcons.Get(1));

        // The four needs, each with its own icon: heart, lightning, drop, meat.
        GameObject attributes = Ui.Node(root, "Attribute", Place.At(0, 0, 218, 30, 400, 196));
        (string Name, Color Color, string Icon)[] bars =
        {
            ("HP_Slider", UiLook.HpColor, "Heart"),
            ("Stamina_Slider", UiLook.StaminaColor, "Bolt"),
            ("VP_Slider", UiLook.WaterColor, "Drop"),
            ("Thirsty_Slider", UiLook.FoodColor, "Meat"),
        };
        for (int i = 0; i < bars.Length; i++)
            Ui.Bar(attributes, bars[i].Name, Place.At(0, 0, 0, i * 50f, 400, 36), bars[i].Color, bars[i].Icon);

        // Experience along the top centre, the level in a badge at its left end, the count under it.
        Slider exp = Ui.Bar(root, "Empirical_Slider", Place.At(0.5f, 0, 20, 40, 540, 34), UiLook.ExpColor, value: 0f);
        GameObject head = Ui.Node(exp.GameObject, "head", Place.At(0, 0.5f, -58, 0, 100, 100));
        head.AddComponent<UIImage>().Sprite = UiLook.LevelBadge(100);
        head.GetComponent<UIImage>()!.RaycastTarget = false;
        Ui.Figure(head, "LeveText", Place.Center(0, 1, 60, 50), "1", 40);
        // A dark plate keeps the count readable over a bright sky.
        Ui.Image(exp.GameObject, "Plate", Place.At(0.5f, 1, 0, 50, 230, 44), UiLook.Rounded(230, 44, 22, new Color(0.05f, 0.07f, 0.06f, 0.55f)));
        Ui.Figure(exp.GameObject, "EmpiricalText", new Place(new(0, 1), new(1, 1), new(0.5f, 0), new(0, 6), new(0, 40)), "0/1000", 32);

        BuildStick(root);
        BuildSkills(root);

        Button pause = Ui.IconButton(root, "Exit_BTN", Place.At(1, 0, -(MiniMapWidth + 24), 30, 112, 112), "Pause", UiLook.Rim);
        // Escape and the pad's Back are the Back key, which the HUD itself reads; Start works the button.
        Ui.Key(pause.GameObject, Key.None, GamepadButton.Start, shown: "Esc");
        // Under the button rather than on its corner: the corner's badge would cover the button and reach the minimap.
        Ui.BadgeBelow(pause.GameObject);

        // Over everything while the intro flies in: takes every press, shows nothing.
        Ui.Image(root, "RayCastBg", Place.Stretch, null, Color.Clear, blocks: true);
        return new Template(root);
    }

    private static void BuildStick(GameObject root)
    {
        GameObject pad = Ui.Node(root, "PadJoystick", Place.At(0, 1, 60, -60, 330, 330));
        UIImage area = pad.AddComponent<UIImage>();
        area.Sprite = UiLook.StickBase(330);
        area.RaycastTarget = true;
        VirtualJoystick stick = pad.AddComponent<VirtualJoystick>();
        UIImage knob = Ui.Image(pad, "Knob", Place.Center(0, 0, 140, 140), UiLook.StickKnob(140));
        stick.Knob = knob.GetComponent<UIRect>();
        stick.Radius = 100f;
        Ui.Badge(pad, "WASD", 1f, 0f);
    }

    /// <summary>The action cluster: attack biggest in the corner, jump, portal and the fourth skill round it, eat and drink above.</summary>
    private static void BuildSkills(GameObject root)
    {
        GameObject skill = Ui.Node(root, "Skill", Place.At(1, 1, -30, -30, 620, 560));
        Place P(float x, float y, float size) => Place.At(0, 0, x, y, size, size);

        Button attack = Ui.IconButton(skill, "Attack_BTN", P(400, 340, 220), "Claws", UiLook.HpColor);
        Ui.Key(attack.GameObject, Key.J, GamepadButton.West, ax: 0f);

        Button jump = Ui.IconButton(skill, "Jump_BTN", P(220, 400, 150), "Jump", UiLook.Amber);
        Ui.Key(jump.GameObject, Key.Space, GamepadButton.South, ax: 0f);

        Button portal = Ui.IconButton(skill, "Through_BTN", P(446, 150, 150), "Portal", Color.FromBytes(150, 110, 230));
        // The ring sweeps round as the portal recharges.
        UIImage portalImage = portal.GetComponent<UIImage>()!;
        portalImage.Filled = true;
        portalImage.FillMethod = ImageFillMethod.Radial360;
        portalImage.FillAmount = 1f;
        Ui.Key(portal.GameObject, Key.Q, GamepadButton.North, ay: 0f);

        Button unknown = Ui.IconButton(skill, "Unknow_BTN", P(266, 236, 124), "Skill", UiLook.Muted);
        Ui.Key(unknown.GameObject, Key.K, GamepadButton.LeftShoulder, ax: 0f, ay: 0f);

        Ui.IconButton(skill, "Pickup_BTN", P(40, 420, 116), "PickUp", UiLook.FoodColor);
        Ui.IconButton(skill, "Discard_BTN", P(40, 290, 116), "Drop Down", UiLook.FoodColor);

        // Hold to eat: the button sits on its own progress bar, which fills over about a second.
        GameObject eat = Ui.Node(skill, "Eat_Slider", Place.At(0, 0, 20, 20, 180, 226));
        Ui.Image(eat, "Background", Place.At(0, 1, 0, 0, 180, 34), UiLook.BarTrack(180, 34));
        GameObject area = Ui.Node(eat, "Fill Area", new Place(new(0, 1), new(1, 1), new(0, 1), new(6, -6), new(-12, 22)));
        UIImage fill = Ui.Image(area, "Fill", Place.Stretch, UiLook.BarFill(UiLook.FoodColor));
        Slider eatSlider = eat.AddComponent<Slider>();
        eatSlider.FillRect = fill.GetComponent<UIRect>();
        eatSlider.Value = 0f;
        GameObject eatButton = HoldButton(eat, "Eat_BTN", Place.At(0.5f, 0, 0, 0, 170, 170), "Meat", UiLook.FoodColor);
        Ui.Key(eatButton, Key.E, GamepadButton.East, ax: 0f, ay: 0f);

        GameObject drink = HoldButton(skill, "Drinking_BTN", P(226, 40, 170), "Drop", UiLook.WaterColor);
        Ui.Key(drink, Key.F, GamepadButton.RightShoulder, ax: 1f, ay: 0f);
    }

    /// <summary>A round control held down rather than clicked: a pointer trigger instead of a button.</summary>
    private static GameObject HoldButton(GameObject parent, string name, Place place, string icon, Color accent)
    {
        GameObject obj = Ui.Node(parent, name, place);
        float d = MathF.Min(place.Size.X, place.Size.Y);
        UIImage image = obj.AddComponent<UIImage>();
        image.Sprite = UiLook.RoundButton(d, accent);
        image.RaycastTarget = true;
        obj.AddComponent<PointerEventTrigger>();
        Ui.Image(obj, "Icon", Place.Center(0, 0, d * 0.58f, d * 0.58f), UiLook.Icon(icon));
        return obj;
    }
}
