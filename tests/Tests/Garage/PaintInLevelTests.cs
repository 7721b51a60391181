/*
 * Loads the real beginner level with paint keys already stored and checks the colour on the car's
 * body, so the shop's choice is shown to reach a level.
 */
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Garage;

public class PaintInLevelTests
{
    [Theory]
    [InlineData(0, 0)]       // the free paint
    [InlineData(1, 1 << 1)]  // a bought paint
    [InlineData(2, 0)]       // chosen but never bought: the free paint
    public void The_car_in_a_level_wears_the_paint_chosen_in_the_shop(int chosen, int owned)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(StoreKeys.CarColor0, chosen);
        prefs.SetInt(StoreKeys.CarColor1, owned);
        using var host = new HeadlessHost(GameScenes.Create(), prefs).Start(GameModes.Baslangic.SceneName);
        host.Step();
        var body = host.Find("PlayerCar/Body")!.GetComponent<MeshRenderer>()!;
        // Short for the palette's ownership rule; it fits because the nonzero mask here contains
        // the chosen bit.
        int expected = owned == 0 ? 0 : chosen;
        Assert.Equal(CarPalette.Paints[expected].Color, body.SharedMaterial!.Color);
    }
}
