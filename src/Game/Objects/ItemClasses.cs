using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Objects.Cars;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic;
using MapleLane.Game.Objects.Clinic.Exam;
using MapleLane.Game.Objects.Clinic.Theatre;
using MapleLane.Game.Objects.Clinic.WaitingRoom;
using MapleLane.Game.Objects.Clothing;
using MapleLane.Game.Objects.Containers;
using MapleLane.Game.Objects.Creators;
using MapleLane.Game.Objects.Cups;
using MapleLane.Game.Objects.Food;
using MapleLane.Game.Objects.Framework;
using MapleLane.Game.Objects.Gadgets;
using MapleLane.Game.Objects.Garden;
using MapleLane.Game.Objects.Grooming;
using MapleLane.Game.Objects.Home;
using MapleLane.Game.Objects.Incubators;
using MapleLane.Game.Objects.Money;
using MapleLane.Game.Objects.Outdoor;
using MapleLane.Game.Objects.Photo;
using MapleLane.Game.Objects.Playground;
using MapleLane.Game.Objects.Prizes;
using MapleLane.Game.Objects.Rides;
using MapleLane.Game.Objects.Scenery;
using MapleLane.Game.Objects.Sky;
using MapleLane.Game.Objects.Ropes;
using MapleLane.Game.Objects.Transports;
using MapleLane.Game.Objects.Salon;
using MapleLane.Game.Objects.Water;

namespace MapleLane.Game.Objects;

/// <summary>
/// The behaviour class of every script type that has one, in script-type order: the one place that names them all. A new
/// class is one line here: <c>Edition&lt;TheItem&gt;(ItemScriptTypeConst.THE_TYPE)</c> for a type of the edition's table,
/// <c>Registrable&lt;TheItem&gt;(ItemScriptTypeConst.THE_TYPE)</c> for one the configuration registers.
/// </summary>
public static class ItemClasses
{
    public static readonly IReadOnlyList<ItemClass> All =
    [
        Edition<BaseItem>(ItemScriptTypeConst.DEAULT),
        Edition<CharacterItem>(ItemScriptTypeConst.CHARACTER),
        Registrable<SunItem>(ItemScriptTypeConst.SUN),
        Registrable<StarItem>(ItemScriptTypeConst.STAR),
        Edition<ContainerItem>(ItemScriptTypeConst.CONTAINER),
        Edition<ClothingItem>(ItemScriptTypeConst.CLOTHING),
        Edition<ShoesItem>(ItemScriptTypeConst.SHOES),
        Registrable<CarBrushItem>(ItemScriptTypeConst.CAR_BRUSH),
        Registrable<CarDryerItem>(ItemScriptTypeConst.CAR_DRYER),
        Edition<PushPullCabinetItem>(ItemScriptTypeConst.PUSH_PULL_CABINET),
        Registrable<KiddieRideItem>(ItemScriptTypeConst.KIDDIE_RIDE),
        Registrable<CarItem>(ItemScriptTypeConst.CAR),
        Registrable<TyreItem>(ItemScriptTypeConst.TYRE),
        Registrable<CarSprayItem>(ItemScriptTypeConst.CAR_SPARY),
        Registrable<LiftItem>(ItemScriptTypeConst.LIFT),
        Edition<FoodItem>(ItemScriptTypeConst.FOOD),
        Edition<PackerItem>(ItemScriptTypeConst.PACKER),
        Edition<PackingBoxItem>(ItemScriptTypeConst.PACKING_BOX),
        Registrable<GashaponMachineItem>(ItemScriptTypeConst.GASHAPON_MACHINE),
        Registrable<GashaponItem>(ItemScriptTypeConst.GASHAPON),
        Edition<CupItem>(ItemScriptTypeConst.CUP),
        Edition<WaterDispenserItem>(ItemScriptTypeConst.WATER_DISPENSER),
        Edition<CreateItemBoxItem>(ItemScriptTypeConst.CREATE_ITEM_BOX),
        Edition<WaterItem>(ItemScriptTypeConst.WATER),
        Edition<TreasureKeyItem>(ItemScriptTypeConst.TREASURE_KEY),
        Registrable<TreasureKeyBoxItem>(ItemScriptTypeConst.TREASURE_KEY_BOX),
        Registrable<TreasureItem>(ItemScriptTypeConst.TREASURE),
        Edition<TrashcanItem>(ItemScriptTypeConst.TRASHCAN),
        Edition<DragModelItem>(ItemScriptTypeConst.DRAG_MODEL),
        Registrable<ATMItem>(ItemScriptTypeConst.ATM),
        Edition<IDPlatformItem>(ItemScriptTypeConst.ID_PLATFORM),
        Edition<ClosestoolItem>(ItemScriptTypeConst.CLOSESTOOL),
        Edition<OvenItem>(ItemScriptTypeConst.OVEN),
        Edition<FaucetItem>(ItemScriptTypeConst.FAUCET),
        Edition<SuitcaseItem>(ItemScriptTypeConst.SUITCASE),
        Registrable<SlotMachineItem>(ItemScriptTypeConst.SLOT_MACHINE),
        Registrable<HairDyeItem>(ItemScriptTypeConst.HAIR_DYE),
        Registrable<HairDressingMachineItem>(ItemScriptTypeConst.HAIR_DRESSING_MACHINE),
        Registrable<RazorItem>(ItemScriptTypeConst.RAZOR),
        Registrable<ScissorItem>(ItemScriptTypeConst.SCISSOR),
        Registrable<FaceLiftMachineItem>(ItemScriptTypeConst.FACE_LIFT_MACHINE),
        Registrable<FaceLiftMachineBedItem>(ItemScriptTypeConst.FACE_LIFT_MACHINE_BED),
        Registrable<FaceLiftLightItem>(ItemScriptTypeConst.FACE_LIFT_LIGHT),
        Registrable<CameraItem>(ItemScriptTypeConst.CAMERA),
        Registrable<PhotoItem>(ItemScriptTypeConst.PHOTO),
        Registrable<CameraCItem>(ItemScriptTypeConst.CAMERA_C),
        Edition<ShowerNozzleItem>(ItemScriptTypeConst.SHOWER_NOZZLE),
        Registrable<VendingMachineItem>(ItemScriptTypeConst.VENDING_MACHINE),
        Registrable<VendingMachineBoxItem>(ItemScriptTypeConst.VENDING_MACHINE_BOX),
        Registrable<VibratorItem>(ItemScriptTypeConst.VIBRATOR),
        Registrable<ScannerItem>(ItemScriptTypeConst.SCANNER),
        Registrable<ScannerDisplayerItem>(ItemScriptTypeConst.SCANNER_DISPLAYER),
        Registrable<ElevatorItem>(ItemScriptTypeConst.ELEVATOR),
        Edition<ClockAItem>(ItemScriptTypeConst.CLOCK_A),
        Edition<LampItem>(ItemScriptTypeConst.LAMP),
        Edition<ClickChangerItem>(ItemScriptTypeConst.CLICK_CHANGER),
        Registrable<EffectItem>(ItemScriptTypeConst.EFFECT),
        Edition<ClickShowItem>(ItemScriptTypeConst.CLICK_SHOW),
        Edition<ToothBrushItem>(ItemScriptTypeConst.TOOTH_BRUSH),
        Edition<GasStoveItem>(ItemScriptTypeConst.GAS_STOVE),
        Edition<TVItem>(ItemScriptTypeConst.TV),
        Edition<ClickAnimChangerItem>(ItemScriptTypeConst.CLICK_ANIM_CHANGER),
        Edition<SpeakerItem>(ItemScriptTypeConst.SPEAKER),
        Edition<HairDryerItem>(ItemScriptTypeConst.HAIR_DRYER),
        Edition<WaterBottleItem>(ItemScriptTypeConst.WATER_BOTTLE),
        Registrable<CarToolItem>(ItemScriptTypeConst.CAR_TOOL),
        Edition<BurnItem>(ItemScriptTypeConst.BURN),
        Edition<BeverageItem>(ItemScriptTypeConst.BEVERAGE),
        Edition<RopeItem>(ItemScriptTypeConst.ROPE),
        Registrable<QueuingMachineItem>(ItemScriptTypeConst.QUEUING_MACHINE),
        Registrable<NumberCardItem>(ItemScriptTypeConst.NUMBER_CARD),
        Registrable<CallNumberItem>(ItemScriptTypeConst.CALL_NUMBER_MACHINE),
        Registrable<HeightMachineItem>(ItemScriptTypeConst.HEIGHT_MACHINE),
        Edition<ItemCreatorItem>(ItemScriptTypeConst.ITEM_CREATOR),
        Edition<FlowerpotItem>(ItemScriptTypeConst.FLOWERPOT),
        Edition<WateringPotItem>(ItemScriptTypeConst.WATERPOT),
        Edition<RotateItem>(ItemScriptTypeConst.ROTATE_ITEM),
        Registrable<EyeMachineDisplayerItem>(ItemScriptTypeConst.EYE_MACHINE_DISPLAYER),
        Registrable<EyeMachineItem>(ItemScriptTypeConst.EYE_MACHINE),
        Registrable<EyeMachineBoxItem>(ItemScriptTypeConst.EYE_MACHINE_BOX),
        Registrable<ToothToolItem>(ItemScriptTypeConst.TOOTH_TOOL),
        Registrable<ToothMachineDisplayerItem>(ItemScriptTypeConst.TOOTH_MACHINE_DISPLAYER),
        Registrable<SelectCreateItemItem>(ItemScriptTypeConst.SELECT_CREATE_ITEM),
        Edition<NeedleTubingItem>(ItemScriptTypeConst.NEEDLE_TUBING),
        Edition<StethoscopeItem>(ItemScriptTypeConst.STETHOSCOPE),
        Edition<ThermometerItem>(ItemScriptTypeConst.THERMOOMETER),
        Registrable<TouchMoveItem>(ItemScriptTypeConst.TOUCH_MOVE),
        Registrable<OperationBedItem>(ItemScriptTypeConst.OPERATION_BED),
        Registrable<OperationMachineItem>(ItemScriptTypeConst.OPERATION_MACHINE),
        Registrable<OperationDisplayerItem>(ItemScriptTypeConst.OPERATION_DISPLAYER),
        Edition<ClockBItem>(ItemScriptTypeConst.CLOCK_B),
        Edition<LinkRopeItem>(ItemScriptTypeConst.LINK_ROPE),
        Registrable<POSItem>(ItemScriptTypeConst.POS),
        Registrable<BMachineItem>(ItemScriptTypeConst.B_MACHINE),
        Edition<CreditCardItem>(ItemScriptTypeConst.CREDIT_CARD),
        Registrable<BMachineDisplayerItem>(ItemScriptTypeConst.B_MACHINE_DISPLAYER),
        Edition<ColourlessCupItem>(ItemScriptTypeConst.COLOURLESS_CUP),
        Edition<KettleItem>(ItemScriptTypeConst.KETTLE),
        Edition<GrowPlantItem>(ItemScriptTypeConst.GROW_PLANT),
        Registrable<SwingItem>(ItemScriptTypeConst.SWING),
        Registrable<EstateCarItem>(ItemScriptTypeConst.ESTATE_CAR),
        Registrable<EstateCarContainerItem>(ItemScriptTypeConst.ESTATE_CAR_CONTAINER),
        Edition<RideItem>(ItemScriptTypeConst.RIDE),
        Edition<TissueBoxBItem>(ItemScriptTypeConst.TISSUE_BOX_B),
        Registrable<ElevatorButtonItem>(ItemScriptTypeConst.ELEVATOR_BUTTON),
        Edition<StethoscopeBoxItem>(ItemScriptTypeConst.STETHOSCOPE_BOX),
        Registrable<AlertorItem>(ItemScriptTypeConst.ALERTOR),
        Registrable<ThermometerBItem>(ItemScriptTypeConst.THERMOOMETER_B),
        Edition<DoubleDoorCabinetItem>(ItemScriptTypeConst.DOUBLE_DOOR_CABINET),
        Edition<FaceMaskItem>(ItemScriptTypeConst.FACE_MASK),
        Registrable<EyeTestToolItem>(ItemScriptTypeConst.EYE_TEST_TOOL),
        Edition<OperationLampItem>(ItemScriptTypeConst.OPERATION_LAMP),
        Registrable<OperationECGItem>(ItemScriptTypeConst.OPERATION_ECG),
        Edition<EletricBrakeItem>(ItemScriptTypeConst.ELETRIC_BRAKE),
        Registrable<GemBoxItem>(ItemScriptTypeConst.GEM_BOX),
        Registrable<CableCarItem>(ItemScriptTypeConst.CABLE_CAR),
        Edition<AnimalAItem>(ItemScriptTypeConst.ANIMAL_A),
        Registrable<SpecialPlatformItem>(ItemScriptTypeConst.SPECIAL_PLATFORM),
        Registrable<IslandItem>(ItemScriptTypeConst.ISLAND),
        Registrable<IslandDoorItem>(ItemScriptTypeConst.ISLAND_DOOR),
        Edition<ItemCreatorBItem>(ItemScriptTypeConst.ITEM_CREATOR_B),
        Edition<ImageDataItem>(ItemScriptTypeConst.IMAGE_DATA),
        Registrable<RouletteItem>(ItemScriptTypeConst.ROULETTE),
        Registrable<TouristBoatItem>(ItemScriptTypeConst.TOURIST_BOAT),
        Registrable<CableCarContainerItem>(ItemScriptTypeConst.CABLE_CAR_CONTAINER),
        Edition<VidiconItem>(ItemScriptTypeConst.VIDICON),
        Edition<VidiconDisplayerItem>(ItemScriptTypeConst.VIDICON_DISPLAYER),
        Edition<ClickAnimEfcItem>(ItemScriptTypeConst.CLICK_ANIM_EFC),
        Edition<TrampolineItem>(ItemScriptTypeConst.TRAMPOLINE),
        Edition<CottonCandyItem>(ItemScriptTypeConst.COTTON_CANDY),
        Edition<SingleNumItem>(ItemScriptTypeConst.SINGLE_NUM),
        Edition<MusicPlayerAItem>(ItemScriptTypeConst.MUSIC_PLAYER_A),
        Edition<MusicPlayerBItem>(ItemScriptTypeConst.MUSIC_PLAYER_B),
        Edition<SeesawItem>(ItemScriptTypeConst.SEESAW),
        Edition<SeesawChairItem>(ItemScriptTypeConst.SEESAW_CHAIR),
        Edition<KiddieRideBItem>(ItemScriptTypeConst.KIDDIE_RIDE_B),
        Edition<SlideItem>(ItemScriptTypeConst.SLIDE),
        Edition<CameraDItem>(ItemScriptTypeConst.CAMERA_D),
        Edition<AnimalBItem>(ItemScriptTypeConst.ANIMAL_B),
        Edition<CombItem>(ItemScriptTypeConst.COMB),
        Edition<TreadmillItem>(ItemScriptTypeConst.TREADMILL),
        Edition<WeighingMachineItem>(ItemScriptTypeConst.WEIGHING_MACHINE),
        Edition<BGWallItem>(ItemScriptTypeConst.BG_WALL),
        Edition<ClickSwingItem>(ItemScriptTypeConst.CLICK_SWING),
        Edition<WaterVatItem>(ItemScriptTypeConst.WATER_VAT),
        Edition<CatTeaserItem>(ItemScriptTypeConst.CAT_TEASER),
        Edition<EggMachineItem>(ItemScriptTypeConst.EGG_MACHINE),
        Edition<TreasureBItem>(ItemScriptTypeConst.TREASURE_B),
        Edition<WashingMachineBItem>(ItemScriptTypeConst.WASHING_MACHINE_B),
        Edition<ThermolatorItem>(ItemScriptTypeConst.THERMOLATOR),
        Edition<IncubatorItem>(ItemScriptTypeConst.INCUBATOR),
        Edition<DoubleSlidingDoorItem>(ItemScriptTypeConst.DOUBLE_SLIDING_DOOR),
        Edition<PetEggItem>(ItemScriptTypeConst.PET_EGG),
        Edition<DragEffectItem>(ItemScriptTypeConst.DRAG_EFC),
        Edition<SquirtGunItem>(ItemScriptTypeConst.SQUIRT_GUN),
        Edition<GunSaluteItem>(ItemScriptTypeConst.GUN_SALUTE),
        Edition<CottonCandyMakerItem>(ItemScriptTypeConst.COTTON_CANDY_MAKER),
        Edition<CuckooClockItem>(ItemScriptTypeConst.CUCKOO_CLOCK),
        Edition<LiftPlatformItem>(ItemScriptTypeConst.LIFT_PLATFORM),
        Edition<LiftPlatformBItem>(ItemScriptTypeConst.LIFT_PLATFORM_B),
        Edition<PetDryerItem>(ItemScriptTypeConst.PET_DRYER),
        Edition<PetDryerBtnItem>(ItemScriptTypeConst.PET_DRYER_BTN),
        Edition<ClickRotateItem>(ItemScriptTypeConst.CLICK_ROTATE),
        Edition<IncubatorBItem>(ItemScriptTypeConst.INCUBATOR_B),
        Edition<CopyingMachineBItem>(ItemScriptTypeConst.COPYING_MACHINE_B),
        Edition<ClickCreateEfcItem>(ItemScriptTypeConst.CLICK_CREATE_EFC),
        Edition<SpriteIdItem>(ItemScriptTypeConst.SPRITE_ID),
        Edition<ItemCreatorCItem>(ItemScriptTypeConst.ITEM_CREATOR_C),
        Edition<FoodCupItem>(ItemScriptTypeConst.FOOD_CUP),
        Edition<ContainerBItem>(ItemScriptTypeConst.CONTAINER_B),
        Edition<BushItem>(ItemScriptTypeConst.BUSH),
        Edition<QuicklyTouchChangePosItem>(ItemScriptTypeConst.QUICKLY_TOUCH_CHANGE_POS),
        Edition<HadWheelItem>(ItemScriptTypeConst.HAD_WHEEL),
        Edition<DishItem>(ItemScriptTypeConst.DISH),
        Registrable<DryerItem>(DryerItem.SCRIPT_TYPE),
    ];

    static ItemClass Edition<T>(int scriptType) where T : BaseItem, new() =>
        new(scriptType, typeof(T).Name, false, static node => node.Add<T>());

    static ItemClass Registrable<T>(int scriptType) where T : BaseItem, new() =>
        new(scriptType, typeof(T).Name, true, static node => node.Add<T>());
}
