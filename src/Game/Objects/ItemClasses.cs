/*
 * Lists which BaseItem class serves which script type, as ItemClass entries that an object's root
 * can be given its behaviour from. The static methods Edition and Registrable build the entries
 * and differ only in the Registrable flag they set. Building the list creates no items: each entry
 * holds a function, and an item is added when AddTo calls it on a node. The list offers no lookup
 * of its own, so code that wants the class for a script type has to search All or index it.
 */
using MapleLane.Game.Constants;
using MapleLane.Game.Objects.Bins;
using MapleLane.Game.Objects.Cars;
using MapleLane.Game.Objects.Characters;
using MapleLane.Game.Objects.Clinic;
using MapleLane.Game.Objects.Clinic.Exam;
using MapleLane.Game.Objects.Clinic.Nursery;
using MapleLane.Game.Objects.Clinic.Pharmacy;
using MapleLane.Game.Objects.Clinic.Theatre;
using MapleLane.Game.Objects.Clinic.WaitingRoom;
using MapleLane.Game.Objects.Clinic.Ward;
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
using MapleLane.Game.Objects.Kitchen;
using MapleLane.Game.Objects.Laundry;
using MapleLane.Game.Objects.Money;
using MapleLane.Game.Objects.Painting;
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
    /// <summary>
    /// The list is built once, when the class is initialised, and the field cannot be pointed at
    /// another list later. An entry stands for exactly the class it names, not for classes derived
    /// from it: ContainerItem, WashingMachineBItem and IncubatorBItem each have their own line
    /// although the last two derive from the first. Moving a class between Edition and Registrable
    /// changes whether the configuration must register it before kinds may use it. The last two
    /// entries take their script type from a constant on the item class itself instead of
    /// ItemScriptTypeConst.
    /// </summary>
    public static readonly IReadOnlyList<ItemClass> All =
    [
        Edition<BaseItem>(ItemScriptTypeConst.DEAULT),
        Edition<CharacterItem>(ItemScriptTypeConst.CHARACTER),
        Registrable<PaintBoardItem>(ItemScriptTypeConst.PAINT_BOARD),
        Registrable<BrushItem>(ItemScriptTypeConst.BRUSH),
        Registrable<BoardEraserItem>(ItemScriptTypeConst.BOARD_ERASER),
        Registrable<SunItem>(ItemScriptTypeConst.SUN),
        Registrable<StarItem>(ItemScriptTypeConst.STAR),
        Edition<ContainerItem>(ItemScriptTypeConst.CONTAINER),
        Edition<ClothingItem>(ItemScriptTypeConst.CLOTHING),
        Edition<ShoesItem>(ItemScriptTypeConst.SHOES),
        Registrable<IceCreamItem>(ItemScriptTypeConst.ICE_CREAM),
        Edition<PushPullCabinetItem>(ItemScriptTypeConst.PUSH_PULL_CABINET),
        Registrable<GrillItem>(ItemScriptTypeConst.GRILL),
        Registrable<PopcornCupItem>(ItemScriptTypeConst.POPCORN_CUP),
        Registrable<CarBrushItem>(ItemScriptTypeConst.CAR_BRUSH),
        Registrable<CarDryerItem>(ItemScriptTypeConst.CAR_DRYER),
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
        Registrable<PopperItem>(ItemScriptTypeConst.POPPER),
        Edition<CupItem>(ItemScriptTypeConst.CUP),
        Edition<WaterDispenserItem>(ItemScriptTypeConst.WATER_DISPENSER),
        Edition<CreateItemBoxItem>(ItemScriptTypeConst.CREATE_ITEM_BOX),
        Edition<WaterItem>(ItemScriptTypeConst.WATER),
        Registrable<RefrigeratorItem>(ItemScriptTypeConst.REFRIGERATOR),
        Edition<TreasureKeyItem>(ItemScriptTypeConst.TREASURE_KEY),
        Registrable<TreasureKeyBoxItem>(ItemScriptTypeConst.TREASURE_KEY_BOX),
        Registrable<TreasureItem>(ItemScriptTypeConst.TREASURE),
        Edition<TrashcanItem>(ItemScriptTypeConst.TRASHCAN),
        Edition<DragModelItem>(ItemScriptTypeConst.DRAG_MODEL),
        Registrable<ATMItem>(ItemScriptTypeConst.ATM),
        Edition<IDPlatformItem>(ItemScriptTypeConst.ID_PLATFORM),
        Edition<ClosestoolItem>(ItemScriptTypeConst.CLOSESTOOL),
        Edition<OvenItem>(ItemScriptTypeConst.OVEN),
        Registrable<UmberllaItem>(ItemScriptTypeConst.UMBRELLA),
        Edition<FaucetItem>(ItemScriptTypeConst.FAUCET),
        Registrable<BreakMakerItem>(ItemScriptTypeConst.BREAD_MAKER),
        Registrable<TissueBoxItem>(ItemScriptTypeConst.TISSUE_BOX),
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
        Registrable<BodyScannerItem>(ItemScriptTypeConst.BODY_SCANNER),
        Registrable<BodyScannerDisplayerItem>(ItemScriptTypeConst.BODY_SCANNER_DISPLAYER),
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
        Registrable<DishWasherItem>(ItemScriptTypeConst.DISH_WASHER),
        Edition<BeverageItem>(ItemScriptTypeConst.BEVERAGE),
        Registrable<DefibrillatorItem>(ItemScriptTypeConst.DEFIBRILLATORITEM),
        Edition<RopeItem>(ItemScriptTypeConst.ROPE),
        Registrable<QueuingMachineItem>(ItemScriptTypeConst.QUEUING_MACHINE),
        Registrable<NumberCardItem>(ItemScriptTypeConst.NUMBER_CARD),
        Registrable<CallNumberItem>(ItemScriptTypeConst.CALL_NUMBER_MACHINE),
        Registrable<HeightMachineItem>(ItemScriptTypeConst.HEIGHT_MACHINE),
        Registrable<WashingMachineItem>(ItemScriptTypeConst.WASHING_MACHINE),
        Edition<ItemCreatorItem>(ItemScriptTypeConst.ITEM_CREATOR),
        Edition<FlowerpotItem>(ItemScriptTypeConst.FLOWERPOT),
        Edition<WateringPotItem>(ItemScriptTypeConst.WATERPOT),
        Registrable<DefibrillatorDisplayerItem>(ItemScriptTypeConst.DEFIBRILLATOR_DISPLAYER),
        Edition<RotateItem>(ItemScriptTypeConst.ROTATE_ITEM),
        Registrable<EyeMachineDisplayerItem>(ItemScriptTypeConst.EYE_MACHINE_DISPLAYER),
        Registrable<EyeMachineItem>(ItemScriptTypeConst.EYE_MACHINE),
        Registrable<EyeMachineBoxItem>(ItemScriptTypeConst.EYE_MACHINE_BOX),
        Registrable<ToothToolItem>(ItemScriptTypeConst.TOOTH_TOOL),
        Registrable<ToothMachineDisplayerItem>(ItemScriptTypeConst.TOOTH_MACHINE_DISPLAYER),
        Registrable<SelectCreateItemItem>(ItemScriptTypeConst.SELECT_CREATE_ITEM),
        Edition<NeedleTubingItem>(ItemScriptTypeConst.NEEDLE_TUBING),
        Registrable<SitLieBeDItem>(ItemScriptTypeConst.SIT_LIE_BED),
        Registrable<BodyDataItem>(ItemScriptTypeConst.BODY_DATA_DISPLAYER),
        Edition<StethoscopeItem>(ItemScriptTypeConst.STETHOSCOPE),
        Edition<ThermometerItem>(ItemScriptTypeConst.THERMOOMETER),
        Registrable<TouchMoveItem>(ItemScriptTypeConst.TOUCH_MOVE),
        Registrable<BandageItem>(ItemScriptTypeConst.BANDAGE),
        Registrable<OperationBedItem>(ItemScriptTypeConst.OPERATION_BED),
        Registrable<OperationMachineItem>(ItemScriptTypeConst.OPERATION_MACHINE),
        Registrable<OperationDisplayerItem>(ItemScriptTypeConst.OPERATION_DISPLAYER),
        Edition<ClockBItem>(ItemScriptTypeConst.CLOCK_B),
        Registrable<MedicineMachineItem>(ItemScriptTypeConst.MEDICINE_MACHINE),
        Registrable<TestTubeItem>(ItemScriptTypeConst.TEST_TUBE),
        Registrable<MedicineConveyorItem>(ItemScriptTypeConst.MEDICINE_CONVEYOR),
        Edition<LinkRopeItem>(ItemScriptTypeConst.LINK_ROPE),
        Registrable<MedicinePackerItem>(ItemScriptTypeConst.MEDICINE_PACKER),
        Registrable<POSItem>(ItemScriptTypeConst.POS),
        Registrable<BMachineItem>(ItemScriptTypeConst.B_MACHINE),
        Edition<CreditCardItem>(ItemScriptTypeConst.CREDIT_CARD),
        Registrable<PaintBrushItem>(ItemScriptTypeConst.PAINT_BRUSH),
        Registrable<BMachineDisplayerItem>(ItemScriptTypeConst.B_MACHINE_DISPLAYER),
        Edition<ColourlessCupItem>(ItemScriptTypeConst.COLOURLESS_CUP),
        Edition<KettleItem>(ItemScriptTypeConst.KETTLE),
        Edition<GrowPlantItem>(ItemScriptTypeConst.GROW_PLANT),
        Registrable<SwingItem>(ItemScriptTypeConst.SWING),
        Registrable<FlodingChairItem>(ItemScriptTypeConst.FLODING_CHAIR),
        Registrable<FlodingChairBoxItem>(ItemScriptTypeConst.FLODING_CHAIR_BOX),
        Registrable<BasketballHoopItem>(ItemScriptTypeConst.BASKETBALL_HOOP),
        Registrable<WindBellItem>(ItemScriptTypeConst.WIND_BELL),
        Registrable<BabyItem>(ItemScriptTypeConst.BABY),
        Registrable<EstateCarItem>(ItemScriptTypeConst.ESTATE_CAR),
        Registrable<EstateCarContainerItem>(ItemScriptTypeConst.ESTATE_CAR_CONTAINER),
        Edition<RideItem>(ItemScriptTypeConst.RIDE),
        Registrable<InfusionSupportItem>(ItemScriptTypeConst.INFUSION_SUPPORT),
        Registrable<InfusionBagItem>(ItemScriptTypeConst.INFUSION_BAG),
        Registrable<InfusionBraceletItem>(ItemScriptTypeConst.INFUSION_BRACELET),
        Edition<TissueBoxBItem>(ItemScriptTypeConst.TISSUE_BOX_B),
        Registrable<ElevatorButtonItem>(ItemScriptTypeConst.ELEVATOR_BUTTON),
        Edition<StethoscopeBoxItem>(ItemScriptTypeConst.STETHOSCOPE_BOX),
        Registrable<AlertorItem>(ItemScriptTypeConst.ALERTOR),
        Registrable<ThermometerBItem>(ItemScriptTypeConst.THERMOOMETER_B),
        Registrable<TrashcanBItem>(ItemScriptTypeConst.TRASHCAN_B),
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
        Registrable<TowelItem>(ItemScriptTypeConst.TOWEL),
        Edition<ItemCreatorBItem>(ItemScriptTypeConst.ITEM_CREATOR_B),
        Registrable<ChocolateFoodItem>(ItemScriptTypeConst.CHOCOLATE_FOOD),
        Edition<ImageDataItem>(ItemScriptTypeConst.IMAGE_DATA),
        Registrable<RouletteItem>(ItemScriptTypeConst.ROULETTE),
        Registrable<TouristBoatItem>(ItemScriptTypeConst.TOURIST_BOAT),
        Registrable<CableCarContainerItem>(ItemScriptTypeConst.CABLE_CAR_CONTAINER),
        Registrable<GasStoveBItem>(ItemScriptTypeConst.GAS_STOVE_B),
        Registrable<ElementCreatorItem>(ItemScriptTypeConst.ELEMENT_CREATOR),
        Registrable<BabyBedItem>(ItemScriptTypeConst.BABY_BED),
        Registrable<StretcherItem>(ItemScriptTypeConst.STRETCHER),
        Registrable<BabyClothingItem>(ItemScriptTypeConst.BABY_CLOTHING),
        Registrable<SleepingBedItem>(ItemScriptTypeConst.SLEEPING_BED),
        Registrable<CompassItem>(ItemScriptTypeConst.COMPASS),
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
        Registrable<ZNullItem>(ZNullItem.SCRIPT_TYPE),
    ];

    /// <summary>
    /// Builds an entry that needs no registration. The name comes from typeof(T).Name, which is the
    /// bare class name without its namespace, so Edition&lt;LampItem&gt; gives "LampItem" and
    /// renaming the class changes the entry's Name as well. The constraint demands a BaseItem that
    /// is not abstract and has a public parameterless constructor, so a class that breaks this
    /// fails to compile in the list. The lambda is static and captures nothing: the node it works
    /// on is the one passed to AddTo.
    /// </summary>
    static ItemClass Edition<T>(int scriptType) where T : BaseItem, new() =>
        new(scriptType, typeof(T).Name, false, static node => node.Add<T>());

    /// <summary>
    /// Works as Edition does but passes true, so the entry counts as usable only once the
    /// configuration has registered it. The flag is only recorded here; nothing in this class
    /// checks it, so the code that reads All has to respect it.
    /// </summary>
    static ItemClass Registrable<T>(int scriptType) where T : BaseItem, new() =>
        new(scriptType, typeof(T).Name, true, static node => node.Add<T>());
}
