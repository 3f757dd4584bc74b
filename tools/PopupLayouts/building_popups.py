#!/usr/bin/env python3
"""Writes the panel templates of the building popups (activation, info, card upgrade) into content/Templates/Ui.

Run from the repository root: python3 tools/PopupLayouts/building_popups.py
"""
from layout import box, button, label, node, popup, rect

CHECK_MARK = {"type": "Image", "sprite": "Sprites/Icons/Check", "preserveAspect": True}


popup("ActivateBuildingPopup", (900, 1000), [
    label("HeaderText", "Building", (700, 110), (0, 400), 64, "Title"),
    node("MarkObject", rect(size=(90, 90), pos=(-360, 400)), [CHECK_MARK]),
    label("CantActivateText", "Condition", (780, 120), (0, 270), 40, color="#F2F5FF"),
    label("CanActivateText", "Condition", (780, 120), (0, 270), 40, color="#A5E046"),
    label("RewardText", "Reward", (700, 80), (0, 160)),
    node("ChestIcon", rect(size=(260, 260), pos=(0, -20)), [{"type": "Image", "sprite": "Sprites/Icons/Chest", "preserveAspect": True}]),
    node("InfoButton", rect(size=(90, 90), pos=(170, 80)), [{"type": "Image", "sprite": "Sprites/Ui/ButtonBlue", "imageType": "Sliced"}, {"type": "Button"}],
         [label("InfoText", "i", (60, 60), (0, 0), 48, "ButtonCaption")]),
    node("RewardRoot", rect(size=(700, 140), pos=(0, -230)), [{"type": "Image", "color": "#1A233D", "sprite": "Sprites/Ui/Slot", "imageType": "Sliced"}],
         [label("RewardContents", "", (660, 120), (0, 0), 36)], active=False),
    button("ClaimButton", "Sprites/Ui/Button", (420, 140), (0, -390), "ClaimButtonText", "Claim"),
], [
    ("HeaderText", "HeaderText"), ("MarkObject", "MarkObject"), ("CantActivateText", "CantActivateText"),
    ("CanActivateText", "CanActivateText"), ("RewardText", "RewardText"), ("ChestIcon", "ChestIcon"),
    ("InfoButton", "InfoButton"), ("RewardRoot", "RewardRoot"), ("ClaimButton", "ClaimButton"),
    ("ClaimButtonText", "ClaimButton/ClaimButtonText"), ("CloseButton", "CloseButton"),
])

popup("BuildingInfoPopup", (900, 1180), [
    label("BuildingIdText", "Building", (700, 110), (0, 500), 64, "Title"),
    box("Card", (240, 300), (0, 300), [node("CardIcon", rect(size=(200, 260)), [{"type": "Image", "sprite": "Sprites/Icons/Card", "preserveAspect": True}])]),
    label("ParametrValue", "Effect", (700, 70), (0, 110), 40),
    label("TextEffect", "", (800, 90), (0, 40), 46, "MainSDF 47"),
    box("TextRoot", (700, 70), (0, -40), [label("PriceText", "", (680, 60), (0, 0), 36)]),
    label("RequirementsText", "Requirements", (700, 70), (0, -130), 40),
    label("DescriptionText", "Description", (780, 110), (0, -210), 34, color="#F2F5FF"),
    box("NonCompleteState", (800, 200), (0, -400), [
        label("AutomationLevelText", "Level", (700, 60), (0, 60), 38),
        label("RequirementsFailedText", "", (700, 60), (0, 60), 34, color="#FF6A5A"),
        button("UpgradeButton", "Sprites/Ui/Button", (420, 130), (0, -40), "UpgradeButtonText", "Upgrade"),
        box("UpgradeButtonTutorBox", (460, 170), (0, -40)),
    ]),
    box("CompleteState", (800, 200), (0, -400), [
        node("CompletedState", rect(size=(60, 60), pos=(-330, 60)), [CHECK_MARK]),
        label("AutomationLevelTextCompleted", "Level", (700, 60), (0, 60), 38, color="#A5E046"),
        button("AutomateButton", "Sprites/Ui/ButtonBlue", (420, 130), (0, -40), "AutomateButtonText", "Automate"),
        box("AutomateButtonTutorBox", (460, 170), (0, -40)),
    ], active=False),
    {"name": "NotEnoughResources", "template": "Templates/Ui/AnimatedMessage", "rect": {"anchoredPosition": [0, -250]}},
], [
    ("BuildingIdText", "BuildingIdText"), ("Card", "Card"), ("ParametrValue", "ParametrValue"), ("TextEffect", "TextEffect"),
    ("TextRoot", "TextRoot"), ("RequirementsText", "RequirementsText"), ("DescriptionText", "DescriptionText"),
    ("NonCompleteState", "NonCompleteState"), ("AutomationLevelText", "NonCompleteState/AutomationLevelText"),
    ("RequirementsFailedText", "NonCompleteState/RequirementsFailedText"), ("UpgradeButton", "NonCompleteState/UpgradeButton"),
    ("UpgradeButtonTutorBox", "NonCompleteState/UpgradeButtonTutorBox"), ("CompleteState", "CompleteState"),
    ("CompletedState", "CompleteState/CompletedState"), ("AutomationLevelTextCompleted", "CompleteState/AutomationLevelTextCompleted"),
    ("AutomateButton", "CompleteState/AutomateButton"), ("AutomateButtonText", "CompleteState/AutomateButton/AutomateButtonText"),
    ("AutomateButtonTutorBox", "CompleteState/AutomateButtonTutorBox"), ("NotEnoughResources", "NotEnoughResources"),
    ("CloseButton", "CloseButton"),
])

popup("UpgradeBuildingTemplate", (900, 1180), [
    label("BuildingIdText", "Building", (700, 110), (0, 500), 64, "Title"),
    node("Card", rect(size=(240, 300), pos=(0, 300)), [{"type": "Panel", "_links": [{"Name": "Icon", "Object": "@PopupAnimator/Card/CardIcon/Icon"}, {"Name": "LevelText", "Object": "@PopupAnimator/Card/LevelText"}]}], [
        node("CardIcon", rect(size=(200, 260)), [{"type": "Image", "sprite": "Sprites/Icons/Card", "preserveAspect": True}],
             [node("Icon", rect(size=(140, 140), pos=(0, -10)), [{"type": "Image", "sprite": "Sprites/Icons/Buildings/default", "preserveAspect": True}])]),
        label("LevelText", "1", (80, 60), (0, -150), 40, "MainSDF 47"),
    ]),
    label("ParametrValue", "Effect", (700, 70), (0, 110), 40),
    label("TextEffect", "", (800, 90), (0, 40), 46, "MainSDF 47"),
    node("TextRoot", rect(size=(700, 70), pos=(0, -40)), [{"type": "Panel", "_links": [
        {"Name": "RedCardText", "Object": "@PopupAnimator/TextRoot/RedCardText"}, {"Name": "WhiteCardText", "Object": "@PopupAnimator/TextRoot/WhiteCardText"},
        {"Name": "RedHammerText", "Object": "@PopupAnimator/TextRoot/RedHammerText"}, {"Name": "WhiteHammerText", "Object": "@PopupAnimator/TextRoot/WhiteHammerText"}]}], [
        label("RedCardText", "", (300, 60), (-170, 0), 38, color="#FF6A5A"),
        label("WhiteCardText", "", (300, 60), (-170, 0), 38),
        label("RedHammerText", "", (300, 60), (170, 0), 38, color="#FF6A5A"),
        label("WhiteHammerText", "", (300, 60), (170, 0), 38),
    ]),
    label("RequirementsText", "Requirements", (700, 70), (0, -130), 40),
    label("DescriptionText", "Description", (780, 110), (0, -210), 34, color="#F2F5FF"),
    label("AutomationLevelTextCompleted", "Automated", (700, 60), (0, -300), 38, color="#A5E046"),
    box("UpgradeButtonState", (800, 160), (0, -430), [
        button("UpgradeButton", "Sprites/Ui/Button", (420, 130), (0, 0), "UpgradeButtonText", "Upgrade"),
    ]),
    box("MaxButton", (800, 160), (0, -430), [
        node("MaxBack", rect(size=(420, 130)), [{"type": "Image", "sprite": "Sprites/Ui/ButtonBlue", "imageType": "Sliced", "color": "#B0B0B0"}]),
        label("MaxText", "Max level", (380, 110), (0, 0), 48, "ButtonCaption"),
    ], active=False),
    {"name": "NotEnoughResources", "template": "Templates/Ui/AnimatedMessage", "rect": {"anchoredPosition": [0, -250]}},
], [
    ("BuildingIdText", "BuildingIdText"), ("Card", "Card"), ("ParametrValue", "ParametrValue"), ("TextEffect", "TextEffect"),
    ("TextRoot", "TextRoot"), ("RequirementsText", "RequirementsText"), ("DescriptionText", "DescriptionText"),
    ("AutomationLevelTextCompleted", "AutomationLevelTextCompleted"),
    ("UpgradeButtonState", "UpgradeButtonState"), ("UpgradeButton", "UpgradeButtonState/UpgradeButton"),
    ("MaxButton", "MaxButton"), ("MaxText", "MaxButton/MaxText"),
    ("NotEnoughResources", "NotEnoughResources"), ("CloseButton", "CloseButton"),
])
