/*
 * Turns a PersonLook and a pose into a sprite by stacking shapes from back to front: cape, legs,
 * arms, torso, outfit, the hat parts behind the head, head, face and hat. A sheet body leaves this
 * path early and is drawn by a routine of its own. The drawing methods add to one ShapeList, so
 * their order in Build is what hides joints and puts hats over faces. Coordinates are fixed world
 * units with y pointing up, and hats and faces take their place from the head box, so they follow
 * the head's shape.
 */
using System.Numerics;

namespace Ropeway.Art;

/// <summary>
/// Draws a person from a <see cref="PersonLook"/> in one of three poses. A standing person is about 0.24 wide and
/// 0.40 tall around its position; a climbing one hangs below its position by both hands.
/// </summary>
public static class PersonArt
{
    /// <summary>
    /// These sizes are handed to the sprite as its box; they do not scale the drawing, whose
    /// coordinates are written out below. Changing a person's proportions means changing both.
    /// </summary>
    public static readonly Vector2 StandSize = new(0.24f, 0.42f);
    public static readonly Vector2 ClimbSize = new(0.24f, 0.5f);

    /// <summary>Offset of a climbing person's drawing: the hands sit on the rope, at the position.</summary>
    public const float ClimbDrop = -0.225f;

    private static readonly Color EyeDark = Color.FromHex("#1a1423");
    private static readonly Color EyeWhite = Color.FromHex("#ffffff");

    /// <summary>A person's sprite in <paramref name="pose"/>, with the climbing pose as its "climb" variant.</summary>
    public static Sprite BuildWithClimb(PersonLook look, string name, PersonPose pose)
    {
        // The main sprite keeps the pose asked for, and only it gets the variant; the climbing
        // sprite has none of its own. Both are drawn from the same look, so they match in colours
        // and clothes.
        var sprite = Build(look, name, pose);
        sprite.Variants["climb"] = Build(look, name + ".climb", PersonPose.Climb);
        return sprite;
    }

    /// <summary>
    /// Gives one pose without variants. The look is only read, so one look can serve for several
    /// sprites.
    /// </summary>
    public static Sprite Build(PersonLook look, string name, PersonPose pose)
    {
        var s = new ShapeList(look.OutlineWidth, look.Outline);
        // Raised hands are drawn at y 0.225, and this offset of -0.225 brings them to 0, the point
        // where the person holds the rope. If the hand height in DrawArms changes, ClimbDrop has
        // to change with it.
        if (pose == PersonPose.Climb)
            s.Offset = new Vector2(0f, ClimbDrop);

        var head = HeadBox(look.Head);
        // The cape comes first so that everything else covers it. It widens from 0.12 at the
        // shoulders to 0.19 at the hem, and so shows on both sides of the 0.13 wide torso. A sheet
        // can wear it too, as this runs before that branch.
        if (look.Cape)
            s.Polygon(new Vector2(0f, -0.065f), [new(-0.095f, -0.085f), new(0.095f, -0.085f), new(0.06f, 0.085f), new(-0.06f, 0.085f)], look.CapeColor);

        // A sheet replaces legs, outfit, head and face, so the look's skin, hair, pants, shoes,
        // mask and moustache have no effect on it.
        if (look.Body == BodyKind.Sheet)
        {
            DrawSheet(s, look, pose);
            return s.ToSprite(name, pose == PersonPose.Climb ? ClimbSize : StandSize);
        }

        // Fur is one coat over the whole body, so sleeves, legs and torso all take the skin colour
        // and the shirt and pants colours go unused.
        var limb = look.Body == BodyKind.Fur ? look.Skin : look.Shirt;
        var legs = look.Body == BodyKind.Fur ? look.Skin : look.Pants;
        DrawLegs(s, look, legs, pose);
        DrawArms(s, look, limb, pose);
        // The torso comes after the limbs to cover hips and shoulders. It spans y -0.1 to 0.03,
        // and the legs reach up to -0.09, so the two overlap slightly.
        s.RoundRect(new Vector2(0f, -0.035f), new Vector2(0.13f, 0.13f), look.Body == BodyKind.Fur ? look.Skin : look.Shirt, 0.035f);
        DrawOutfit(s, look);
        DrawHatBehind(s, look, head);
        DrawHead(s, look, head);
        DrawFace(s, look, head);
        DrawHat(s, look, head);
        return s.ToSprite(name, pose == PersonPose.Climb ? ClimbSize : StandSize);
    }

    /// <summary>
    /// The head's box, from which face and hat are placed. Top is where hats sit: for the round
    /// head 0.095 + 0.07 = 0.165. EyeY is slightly above the centre, here 0.1.
    /// </summary>
    private readonly record struct Head(Vector2 Centre, Vector2 Size)
    {
        public float Top => Centre.Y + (Size.Y / 2f);
        public float EyeY => Centre.Y + 0.005f;
    }

    /// <summary>
    /// The boxes are placed so that each chin ends near the torso's top at 0.03; a bigger head
    /// therefore needs a higher centre. Round is the fallback for values without a case. Round and
    /// Big need equal sides, since DrawHead draws them as circles from the width alone.
    /// </summary>
    private static Head HeadBox(HeadShape shape) => shape switch
    {
        HeadShape.Square => new Head(new Vector2(0f, 0.095f), new Vector2(0.13f, 0.125f)),
        HeadShape.Oval => new Head(new Vector2(0f, 0.1f), new Vector2(0.12f, 0.15f)),
        HeadShape.Big => new Head(new Vector2(0f, 0.11f), new Vector2(0.175f, 0.175f)),
        _ => new Head(new Vector2(0f, 0.095f), new Vector2(0.14f, 0.14f)),
    };

    private static void DrawLegs(ShapeList s, PersonLook look, Color legs, PersonPose pose)
    {
        // Climbing legs hang apart: they are set wider and tilted in opposite directions, as the
        // angle is multiplied by the side. In the other poses they are straight.
        var tilt = pose == PersonPose.Climb ? 14f : 0f;
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (pose == PersonPose.Climb ? 0.04f : 0.032f);
            s.Rect(new Vector2(x, -0.145f), new Vector2(0.044f, 0.11f), legs, side * tilt);
            s.RoundRect(new Vector2(x + (side * 0.004f), -0.19f), new Vector2(0.056f, 0.026f), look.Shoes, 0.01f);
        }
    }

    private static void DrawArms(ShapeList s, PersonLook look, Color sleeve, PersonPose pose)
    {
        var hand = look.Skin;
        for (var side = -1; side <= 1; side += 2)
        {
            // Climbing raises both arms, waving only the one on the +x side, and standing neither.
            var up = pose == PersonPose.Climb || (pose == PersonPose.Wave && side == 1);
            if (up)
            {
                // Reach is the hand's distance from the middle line. Climbing hands close in to
                // 0.04 to meet on the rope, while the waving hand swings out to 0.11.
                var reach = pose == PersonPose.Climb ? 0.04f : 0.11f;
                // The sleeve's middle lies halfway between the shoulder at 0.065 and the hand:
                // 0.0525 when climbing, 0.0875 when waving. The angle below changes sign with the
                // pose because one arm leans inward and the other outward, so reach and angle must
                // be changed together.
                var centre = new Vector2(side * ((0.065f + reach) / 2f), 0.12f);
                var angle = side * (pose == PersonPose.Climb ? 6f : -22f);
                s.RoundRect(centre, new Vector2(0.034f, 0.2f), sleeve, 0.015f, angle);
                s.Circle(new Vector2(side * reach, 0.225f), 0.038f, hand);
            }
            else
            {
                s.RoundRect(new Vector2(side * 0.083f, -0.04f), new Vector2(0.036f, 0.11f), sleeve, 0.016f, side * 10f);
                s.Circle(new Vector2(side * 0.093f, -0.098f), 0.036f, hand);
            }
        }
    }

    /// <summary>
    /// Adds the details on top of the plain torso. Most have no outline, so they read as cloth
    /// markings and not as separate parts.
    /// </summary>
    private static void DrawOutfit(ShapeList s, PersonLook look)
    {
        switch (look.Body)
        {
            case BodyKind.Overalls:
                // Seat and bib overlap and share the pants colour, so with the legs they look like
                // one garment; the straps run from the bib to the shoulders.
                s.Rect(new Vector2(0f, -0.075f), new Vector2(0.13f, 0.05f), look.Pants, 0f, outline: false);
                s.Rect(new Vector2(0f, -0.04f), new Vector2(0.08f, 0.06f), look.Pants, 0f, outline: false);
                s.Line(new Vector2(-0.036f, -0.02f), new Vector2(-0.05f, 0.025f), look.Pants, 0.016f);
                s.Line(new Vector2(0.036f, -0.02f), new Vector2(0.05f, 0.025f), look.Pants, 0.016f);
                s.Circle(new Vector2(-0.03f, -0.02f), 0.016f, look.Accent, outline: false);
                s.Circle(new Vector2(0.03f, -0.02f), 0.016f, look.Accent, outline: false);
                break;
            case BodyKind.Striped:
                // Stripes sit at y -0.005, -0.041 and -0.077. At 0.128 they are a little narrower
                // than the torso and leave its outline visible.
                for (var k = 0; k < 3; k++)
                    s.Rect(new Vector2(0f, -0.005f - (0.036f * k)), new Vector2(0.128f, 0.016f), look.Accent, 0f, outline: false);
                break;
            case BodyKind.Coat:
                // Trim at hem and collar uses the accent, the belt borrows the shoe colour and its
                // buckle the hat colour, so changing those colours also changes the coat.
                s.Rect(new Vector2(0f, -0.088f), new Vector2(0.134f, 0.03f), look.Accent, 0f, outline: false);
                s.Rect(new Vector2(0f, -0.045f), new Vector2(0.13f, 0.018f), look.Shoes, 0f, outline: false);
                s.Rect(new Vector2(0f, -0.045f), new Vector2(0.026f, 0.024f), look.HatColor, 0f, outline: false);
                s.Rect(new Vector2(0f, 0.02f), new Vector2(0.13f, 0.02f), look.Accent, 0f, outline: false);
                break;
            case BodyKind.Armour:
                // The shoulder plates borrow the hat colour, which makes them match a helmet.
                s.Circle(new Vector2(-0.068f, 0.012f), 0.052f, look.HatColor);
                s.Circle(new Vector2(0.068f, 0.012f), 0.052f, look.HatColor);
                s.Circle(new Vector2(0f, -0.025f), 0.046f, look.Accent);
                s.Detail(ShapeKind.Circle, new Vector2(0f, -0.025f), new Vector2(0.02f, 0.02f), EyeWhite);
                break;
            case BodyKind.Fur:
                s.Ellipse(new Vector2(0f, -0.045f), new Vector2(0.08f, 0.09f), look.Accent, 0f, outline: false);
                break;
            // A plain shirt stays bare unless there is a cape; then it gets a diamond emblem on
            // the chest.
            default:
                if (look.Cape)
                    s.Polygon(new Vector2(0f, -0.02f), [new(-0.025f, 0f), new(0f, -0.028f), new(0.025f, 0f), new(0f, 0.028f)], look.Accent);
                break;
        }
    }

    /// <summary>
    /// Draws the headwear that the head must partly cover; DrawHat has the rest. Each hat kind but
    /// None has its case in just one of the two methods, and a new one needs a case in either to be
    /// seen.
    /// </summary>
    private static void DrawHatBehind(ShapeList s, PersonLook look, Head head)
    {
        var w = head.Size.X;
        switch (look.Hat)
        {
            case HatKind.Hood:
                // A third larger than the head, so once the head is drawn over it the hood remains
                // as a rim around the face.
                s.Ellipse(head.Centre + new Vector2(0f, 0.008f), head.Size * 1.32f, look.HatColor);
                break;
            case HatKind.BearEars:
                for (var side = -1; side <= 1; side += 2)
                {
                    // Ears start just below the top of the head, so the head drawn later hides
                    // their lower edge. Their spacing follows the head's width.
                    var c = new Vector2(side * w * 0.4f, head.Top - 0.012f);
                    s.Circle(c, 0.06f, look.HatColor);
                    s.Circle(c + new Vector2(0f, 0.004f), 0.03f, look.Accent, outline: false);
                }

                break;
            case HatKind.CatEars:
                for (var side = -1; side <= 1; side += 2)
                {
                    var c = new Vector2(side * w * 0.3f, head.Top - 0.012f);
                    s.Polygon(c, [new(-0.032f, -0.012f), new(0.032f, -0.012f), new(side * 0.012f, 0.065f)], look.HatColor);
                    s.Polygon(c, [new(-0.016f, -0.004f), new(0.016f, -0.004f), new(side * 0.007f, 0.04f)], look.Accent, outline: false);
                }

                break;
            case HatKind.BunnyEars:
                for (var side = -1; side <= 1; side += 2)
                {
                    var c = new Vector2(side * 0.03f, head.Top + 0.045f);
                    s.Ellipse(c, new Vector2(0.036f, 0.115f), look.HatColor, side * -8f);
                    s.Ellipse(c + new Vector2(0f, 0.004f), new Vector2(0.016f, 0.078f), look.Accent, side * -8f, outline: false);
                }

                break;
        }
    }

    private static void DrawHead(ShapeList s, PersonLook look, Head head)
    {
        switch (look.Head)
        {
            case HeadShape.Square:
                s.RoundRect(head.Centre, head.Size, look.Skin, 0.03f);
                break;
            case HeadShape.Oval:
                s.Ellipse(head.Centre, head.Size, look.Skin);
                break;
            default:
                s.Circle(head.Centre, head.Size.X, look.Skin);
                break;
        }

        // Hair shows only on a bare head. Any other kind leaves it out, even the mohawk, horns and
        // halo, which leave much of the head uncovered.
        if (look.Hat == HatKind.None)
            s.Ellipse(new Vector2(0f, head.Top - 0.022f), new Vector2(head.Size.X * 1.02f, 0.058f), look.Hair, 0f, outline: false);
    }

    /// <summary>
    /// Works from back to front: muzzle, mask, eyes, moustache. The mask has to come before the
    /// eyes, or it would cover them.
    /// </summary>
    private static void DrawFace(ShapeList s, PersonLook look, Head head)
    {
        var eyeY = head.EyeY;
        // The helmet's visor, drawn later by DrawHat, takes the place of the eyes, so mask, muzzle
        // and moustache are left out as well.
        if (look.Hat == HatKind.Helmet)
            return;
        if (look.Body == BodyKind.Fur)
        {
            s.Ellipse(new Vector2(0f, eyeY - 0.032f), new Vector2(0.072f, 0.046f), look.Accent, 0f, outline: false);
            s.Detail(ShapeKind.Circle, new Vector2(0f, eyeY - 0.022f), new Vector2(0.02f, 0.016f), EyeDark);
        }

        if (look.Mask)
            s.RoundRect(new Vector2(0f, eyeY), new Vector2(head.Size.X * 0.96f, 0.038f), look.Accent, 0.012f, 0f, outline: false);

        var dx = look.Head == HeadShape.Big ? 0.036f : 0.027f;
        for (var side = -1; side <= 1; side += 2)
        {
            var c = new Vector2(side * dx, eyeY);
            // Big heads and masks get white eyes with a dark pupil; on a mask the white sets the
            // eye off from the band. Other faces get a plain dark dot. The pupil is 55% of the
            // white, so 0.0264 on a big head, and sits slightly outward.
            if (look.Head == HeadShape.Big || look.Mask)
            {
                var white = look.Head == HeadShape.Big ? 0.048f : 0.03f;
                s.Detail(ShapeKind.Circle, c, new Vector2(white, white), EyeWhite);
                s.Detail(ShapeKind.Circle, c + new Vector2(side * 0.004f, 0f), new Vector2(white * 0.55f, white * 0.55f), EyeDark);
            }
            else
            {
                s.Detail(ShapeKind.Circle, c, new Vector2(0.024f, 0.024f), EyeDark);
            }
        }

        if (look.Moustache)
            s.Ellipse(new Vector2(0f, eyeY - 0.036f), new Vector2(0.066f, 0.02f), look.Hair, 0f, outline: false);
    }

    /// <summary>
    /// Draws the headwear that lies over head and face, measured from the head's top so that it
    /// fits each head shape. Parts tied to the width w grow with the head; the others keep a fixed
    /// size.
    /// </summary>
    private static void DrawHat(ShapeList s, PersonLook look, Head head)
    {
        var w = head.Size.X;
        var top = head.Top;
        switch (look.Hat)
        {
            case HatKind.Cap:
                s.RoundRect(new Vector2(0f, top - 0.008f), new Vector2(w * 1.04f, 0.05f), look.HatColor, 0.022f);
                // The peak sticks out on the +x side only. For a round head it runs from x 0.03 to
                // 0.11, past the head's edge at 0.07.
                s.RoundRect(new Vector2(w * 0.5f, top - 0.026f), new Vector2(0.08f, 0.02f), look.HatColor, 0.009f);
                s.Circle(new Vector2(0f, top - 0.004f), 0.022f, look.Accent, outline: false);
                break;
            case HatKind.Beanie:
                s.Ellipse(new Vector2(0f, top - 0.008f), new Vector2(w * 1.06f, 0.09f), look.HatColor);
                // The band follows the dome to cover its lower edge, and the bobble comes last, on
                // top.
                s.Rect(new Vector2(0f, top - 0.036f), new Vector2(w * 1.1f, 0.03f), look.Accent);
                s.Circle(new Vector2(0f, top + 0.04f), 0.042f, look.Accent);
                break;
            case HatKind.TopHat:
                s.Rect(new Vector2(0f, top + 0.05f), new Vector2(0.1f, 0.1f), look.HatColor);
                s.Rect(new Vector2(0f, top + 0.015f), new Vector2(0.1f, 0.02f), look.Accent, 0f, outline: false);
                // The brim comes last so that it covers the foot of the tall part.
                s.RoundRect(new Vector2(0f, top), new Vector2(0.17f, 0.024f), look.HatColor, 0.01f);
                break;
            case HatKind.Crown:
                // The points are 0.044 wide but 0.04 apart, so they overlap a little and leave no
                // gaps; the band drawn next hides their feet.
                for (var k = -1; k <= 1; k++)
                    s.Polygon(new Vector2(k * 0.04f, top + 0.02f), [new(-0.022f, 0f), new(0.022f, 0f), new(0f, 0.048f)], look.HatColor);
                s.Rect(new Vector2(0f, top + 0.006f), new Vector2(0.12f, 0.032f), look.HatColor);
                s.Circle(new Vector2(0f, top + 0.006f), 0.02f, look.Accent, outline: false);
                break;
            case HatKind.Helmet:
                s.Circle(head.Centre + new Vector2(0f, 0.006f), w * 1.2f, look.HatColor);
                // The visor sits at eye height, where DrawFace has left the face empty.
                s.RoundRect(new Vector2(0f, head.EyeY), new Vector2(w * 0.92f, 0.046f), look.Accent, 0.016f);
                s.Detail(ShapeKind.RoundRect, new Vector2(-w * 0.18f, head.EyeY + 0.008f), new Vector2(0.03f, 0.01f), EyeWhite.WithAlpha(0.7f), 0.005f);
                s.RoundRect(new Vector2(0f, top + 0.016f), new Vector2(0.026f, 0.05f), look.Accent, 0.01f);
                break;
            case HatKind.StrawHat:
                s.Ellipse(new Vector2(0f, top + 0.006f), new Vector2(0.115f, 0.065f), look.HatColor);
                s.Rect(new Vector2(0f, top - 0.002f), new Vector2(0.112f, 0.02f), look.Accent, 0f, outline: false);
                s.Ellipse(new Vector2(0f, top - 0.02f), new Vector2(0.25f, 0.036f), look.HatColor);
                break;
            case HatKind.Bandana:
                s.Rect(new Vector2(0f, top - 0.032f), new Vector2(w * 1.04f, 0.036f), look.HatColor);
                s.Polygon(new Vector2(w * 0.56f, top - 0.032f), [new(0f, 0f), new(0.045f, -0.03f), new(0.04f, 0.01f)], look.HatColor);
                break;
            case HatKind.Mohawk:
                s.RoundRect(new Vector2(0f, top + 0.022f), new Vector2(0.036f, 0.075f), look.HatColor, 0.016f);
                break;
            case HatKind.Horns:
                for (var side = -1; side <= 1; side += 2)
                    s.Polygon(new Vector2(side * w * 0.34f, top - 0.01f), [new(-0.02f, 0f), new(0.02f, 0f), new(side * 0.022f, 0.055f)], look.HatColor);
                break;
            case HatKind.Halo:
                // The ring's radius is 0.0375 and its centre 0.045 above the head, so it floats
                // clear of it.
                s.Ring(new Vector2(0f, top + 0.045f), 0.075f, look.HatColor, 0.014f, outline: false);
                break;
        }
    }

    /// <summary>
    /// The whole figure uses the shirt colour. Arms come first so that the body covers their inner
    /// ends, then the hem, the face and last a hat.
    /// </summary>
    private static void DrawSheet(ShapeList s, PersonLook look, PersonPose pose)
    {
        // A sheet: one rounded body from the head down to a wavy hem; little arms; no legs.
        var armUp = pose != PersonPose.Stand;
        for (var side = -1; side <= 1; side += 2)
        {
            var up = pose == PersonPose.Climb || (pose == PersonPose.Wave && side == 1);
            if (up && armUp)
                s.Ellipse(new Vector2(side * (pose == PersonPose.Climb ? 0.045f : 0.1f), 0.17f), new Vector2(0.04f, 0.14f), look.Shirt, side * (pose == PersonPose.Climb ? 6f : -22f));
            else
                s.Ellipse(new Vector2(side * 0.085f, -0.01f), new Vector2(0.05f, 0.1f), look.Shirt, side * 25f);
        }

        s.RoundRect(new Vector2(0f, 0.005f), new Vector2(0.17f, 0.29f), look.Shirt, 0.08f);
        // Three outlined circles along the bottom edge form the wavy hem. The unoutlined strip
        // after them paints over their upper outlines and the body's lower edge, so only the lower
        // curves stay visible.
        for (var k = -1; k <= 1; k++)
            s.Circle(new Vector2(k * 0.055f, -0.14f), 0.062f, look.Shirt);
        s.Rect(new Vector2(0f, -0.125f), new Vector2(0.16f, 0.04f), look.Shirt, 0f, outline: false);
        for (var side = -1; side <= 1; side += 2)
            s.Detail(ShapeKind.Ellipse, new Vector2(side * 0.032f, 0.07f), new Vector2(0.032f, 0.048f), EyeDark);
        s.Detail(ShapeKind.Ellipse, new Vector2(0f, 0.02f), new Vector2(0.03f, 0.02f), EyeDark);
        // Only these four hats go on a sheet; other kinds are not drawn. DrawHat needs a head box,
        // so a made-up one is passed whose top, 0.08 + 0.065 = 0.145, lies just under the sheet's
        // top at 0.15.
        if (look.Hat is HatKind.Halo or HatKind.Horns or HatKind.TopHat or HatKind.Crown)
            DrawHat(s, look, new Head(new Vector2(0f, 0.08f), new Vector2(0.16f, 0.13f)));
    }
}
