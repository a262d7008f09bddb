using Blockhold.Engine.Scenes;
using Blockhold.Engine.Vehicles;

namespace Blockhold.Game.Players;

/// <summary>
/// On the player's object: switches between walking and driving. Getting in shows the vehicle view, hides
/// the on-foot view and hands the controls to the vehicle's controller, which carries the hidden player in
/// its seat; getting out puts the on-foot view at the vehicle's get-out point and takes the controls back.
/// The get-in button serves both ways.
/// </summary>
public sealed class DriveVehicle : Component
{
    /// <summary>The vehicle view, shown while driving.</summary>
    public SceneObject? carCamera;

    /// <summary>The on-foot view object (the player's body and its camera), hidden while driving.</summary>
    public SceneObject? playerCamera;

    public VehiclesData? vehiclesData;

    /// <summary>The controller of the vehicle being driven, taken from that vehicle.</summary>
    public VehicleController? carController;

    public DriveableVehicle? currentVehicle;

    public bool inVehicle;

    /// <summary>Out when driving; otherwise into the vehicle nearest the player, if the level has one.</summary>
    public void Action()
    {
        if (inVehicle)
        {
            GetOutVehicle();
            return;
        }
        var nearest = vehiclesData?.GetNearestVehicle(Transform.Position);
        if (nearest is null) return;
        GetInVehicle(nearest);
    }

    public void GetInVehicle(DriveableVehicle vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        // changing seats lets go of the vehicle left, so one set of keys never drives two
        if (inVehicle && carController is not null && currentVehicle != vehicle) Release(carController);
        carCamera?.SetActive(true);
        playerCamera?.SetActive(false);
        currentVehicle = vehicle;
        carController = vehicle.GetComponent<VehicleController>();
        GameUI.instance?.SetGetInCarButtonState(true);
        if (carController is not null)
        {
            carController.canControl = true;
            carController.driver = playerCamera?.Transform;
        }
        inVehicle = true;
    }

    public void GetOutVehicle()
    {
        if (!inVehicle) return;
        carCamera?.SetActive(false);
        playerCamera?.SetActive(true);
        currentVehicle?.GetOut(playerCamera);
        if (carController is not null) Release(carController);
        inVehicle = false;
        currentVehicle = null;
    }

    private static void Release(VehicleController controller)
    {
        controller.canControl = false;
        controller.driver = null;
    }
}
