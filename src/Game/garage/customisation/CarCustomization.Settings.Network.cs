using Apexline.Game.Core;
using N = Apexline.Game.Garage.NetworkCustomizationData;

namespace Apexline.Game.Garage;

public static partial class CarCustomization
{
    public sealed partial class Settings
    {
        /// <summary>
        /// The record's network form: init set, the fields at their offsets, plate and race-number texts
        /// cut after 8 and 4 code points, the race-number switch not sent (byte 156 stays 0), and this
        /// device's assist levels read in the order ABS, TCS, ESP. Allocates nothing.
        /// </summary>
        public N ToNetworkStruct()
        {
            var v = visuals ?? EmptyVisuals;
            var n = new N { init = true };
            n.WriteInt(N.OffPaintjob, v.ColorPaintjobTexture);
            n.WriteInt(N.OffPaintBase, v.ColorPaintBase);
            n.WriteInt(N.OffPaintRed, v.ColorPaintRed);
            n.WriteInt(N.OffPaintGreen, v.ColorPaintGreen);
            n.WriteInt(N.OffPaintBlue, v.ColorPaintBlue);
            n.WriteInt(N.OffMetallic, v.ColorPaintMetallic);
            n.WriteInt(N.OffSmoothness, v.ColorPaintSmoothness);
            n.WriteInt(N.OffClearCoat, v.ColorPaintClearCoat);
            n.WriteInt(N.OffHeadlights, v.HeadlightOption);
            n.WriteInt(N.OffWindshield, v.WindshieldDecal);
            n.WriteInt(N.OffPlateBackground, v.LicensePlateBackground);
            n.WriteText(N.OffPlateText, N.PlateCapacity, v.LicensePlateText);
            n.WriteInt(N.OffCamber, v.Camber);
            n.WriteInt(N.OffSuspension, v.SuspensionHeight);
            n.WriteInt(N.OffBrakeRot, v.BrakeRot);
            n.WriteInt(N.OffBrakePaint, v.ColorBrakePaint);
            n.WriteInt(N.OffTyre, v.Tyre);
            n.WriteInt(N.OffRim, v.Rim);
            n.WriteInt(N.OffRimSize, v.RimSize);
            n.WriteInt(N.OffRimColor, v.RimColor);
            n.WriteInt(N.OffRimMetallic, v.RimMetallic);
            n.WriteInt(N.OffRimSmoothness, v.RimSmoothness);
            n.WriteInt(N.OffDecalSet, decalSet);
            n.WriteText(N.OffDigits, N.DigitsCapacity, digits);
            n.WriteInt(N.OffDigitsBackground, digitsBackground);
            n.WriteInt(N.OffDigitsFont, digitsFont);
            n.WriteInt(N.OffDigitsColor, digitsColor);
            n.WriteInt(N.OffDigitsColorOutline, digitsColorOutline);
            n.assistABS = GameSettings.AssistsABS;
            n.assistTCS = GameSettings.AssistsTCS;
            n.assistESP = GameSettings.AssistsESP;
            return n;
        }

        static readonly Visuals EmptyVisuals = new();

        /// <summary>
        /// A new record for car <paramref name="carId"/> from a peer's network form, over a copy of the
        /// car's default: every visual field but the livery (always none), the decal set and race number
        /// taken from the form; the race-number switch stays the default's; init and the assists are not read.
        /// </summary>
        public static Settings FromNetworkStruct(int carId, N nc)
        {
            var s = GetCarCustomizationDefault(carId);
            var v = s.visuals!;
            v.ColorPaintjobTexture = nc.ReadInt(N.OffPaintjob);
            v.ColorPaintBase = nc.ReadInt(N.OffPaintBase);
            v.ColorPaintRed = nc.ReadInt(N.OffPaintRed);
            v.ColorPaintGreen = nc.ReadInt(N.OffPaintGreen);
            v.ColorPaintBlue = nc.ReadInt(N.OffPaintBlue);
            v.ColorPaintMetallic = nc.ReadInt(N.OffMetallic);
            v.ColorPaintSmoothness = nc.ReadInt(N.OffSmoothness);
            v.ColorPaintClearCoat = nc.ReadInt(N.OffClearCoat);
            v.HeadlightOption = nc.ReadInt(N.OffHeadlights);
            v.WindshieldDecal = nc.ReadInt(N.OffWindshield);
            v.LicensePlateBackground = nc.ReadInt(N.OffPlateBackground);
            v.LicensePlateText = nc.ReadText(N.OffPlateText, N.PlateCapacity);
            v.Camber = nc.ReadInt(N.OffCamber);
            v.SuspensionHeight = nc.ReadInt(N.OffSuspension);
            v.BrakeRot = nc.ReadInt(N.OffBrakeRot);
            v.ColorBrakePaint = nc.ReadInt(N.OffBrakePaint);
            v.Tyre = nc.ReadInt(N.OffTyre);
            v.Rim = nc.ReadInt(N.OffRim);
            v.RimSize = nc.ReadInt(N.OffRimSize);
            v.RimColor = nc.ReadInt(N.OffRimColor);
            v.RimMetallic = nc.ReadInt(N.OffRimMetallic);
            v.RimSmoothness = nc.ReadInt(N.OffRimSmoothness);
            v.Livery = "";
            s.decalSet = nc.ReadInt(N.OffDecalSet);
            s.digits = nc.ReadText(N.OffDigits, N.DigitsCapacity);
            s.digitsBackground = nc.ReadInt(N.OffDigitsBackground);
            s.digitsFont = nc.ReadInt(N.OffDigitsFont);
            s.digitsColor = nc.ReadInt(N.OffDigitsColor);
            s.digitsColorOutline = nc.ReadInt(N.OffDigitsColorOutline);
            return s;
        }
    }
}
