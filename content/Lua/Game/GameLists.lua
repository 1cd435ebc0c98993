-- The in-game panel's lists: the bag's grid of a thousand items, the chat history that asks for older lines when
-- it is pulled down at its top, the friends in groups that open and close, and the pages with their dots.
GameLists = GameLists or {}

local UI = Kobalen.Engine.UI

-- The interface text of a page's name, "{0}" its number.
local TEXT_PAGE = 1133
local BagSize = 1000
local ChatLines = 30
local HistoryBatch = 10
local HistoryPages = 5
local ShortLine, LongLine = 40, 64
local Names = { "Mira", "Tobin", "Asha", "Kell", "Rune", "Oda", "Pim", "Sora" }

local function textOf(item, path)
    return item.transform:Find(path):GetComponent(UI.Text)
end

-- ---- bag ----
local Bag = {}

function Bag:OnItem(item, index)
    textOf(item, "Text_Count").text = tostring(index + 1)
end

-- ---- chat ----
local Chat = { lines = {}, pending = {}, older = 0 }

-- Line n of the conversation (older lines have smaller n); every third line is long and takes two rows.
local function chatLine(n)
    local who = Names[(n % #Names) + 1]
    if n % 3 == 0 then
        return { text = string.format("%s: line %d, with a longer thought that needs a second row", who, n), height = LongLine }
    end
    return { text = string.format("%s: line %d", who, n), height = ShortLine }
end

-- The list gives each line the height of its record; the item takes that height.
function Chat:OnItem(item, index)
    local line = self.lines[index + 1]
    if not line then return end
    textOf(item, "Text_Line").text = line.text
    item.transform.sizeDelta = Vector2.New(380, line.height)
end

-- Pulled at its top: the next older batch, given from the top down.
function Chat:LoadHistory()
    if self.older >= HistoryPages then return end
    self.older = self.older + 1
    local first = -self.older * HistoryBatch
    self.pending = {}
    for i = 0, HistoryBatch - 1 do
        local line = chatLine(first + i)
        self.pending[#self.pending + 1] = line
        self.list:AddItem(i, Vector2.New(380, line.height), 0)
    end
    print("GameLists: chat history asked, batch " .. self.older)
end

function Chat:HistoryAdded()
    for i = #self.pending, 1, -1 do table.insert(self.lines, 1, self.pending[i]) end
    self.pending = {}
end

-- ---- friends ----
-- The groups' names are interface texts.
local Friends = { groups = { 1134, 1135, 1136 }, counts = { 4, 6, 3 } }

function Friends:OnRow(row, name, index, isOpen)
    if name == "Item_FriendGroup" then
        local mark = isOpen and "v " or "> "
        textOf(row, "Text_Group").text = mark .. Texts.Interface(self.groups[index + 1]) .. " (" .. self.counts[index + 1] .. ")"
        self.behaviour:AddClick(row, Friends.OnHeader, self, { group = index })
    else
        local group = self.list:GetItemGroupId(index)
        local within = self.list:GetItemIndexInGroup(index)
        textOf(row, "Text_Friend").text = Names[((index + group) % #Names) + 1] .. " " .. tostring(within + 1)
    end
end

function Friends:OnHeader(row, data)
    self.list:ClickHeader(data.group)
end

-- ---- pages ----
local Pages = {}

function Pages:OnDot(dot, page)
    dot:SetActive(true)
    dot.name = "Dot_" .. page
    -- A click on a dot turns to its page.
    dot:AddComponent(PointerTrigger).OnClick:AddListener(function() Pages.pager:OnBottomClick(page) end)
end

function Pages:OnShowDot(dot, page, selected)
    dot:GetComponent(UI.Image).color = selected and Color.New(1, 0.69, 0.29, 1) or Color.New(1, 1, 1, 0.4)
end

-- ---- the ring on the second page ----
local Ring = {}

function Ring:OnItem(item, index)
    textOf(item, "Text_Ring").text = tostring(index + 1)
end

-- ---- the row of tiles on the third page ----
local Row = { tiles = 8 }

function Row.Settled()
    GameLists.rowIndex = Row.layout.anchorIndex
end

-- ---- the titles in the bar: a flat carousel ----
-- The titles' names are interface texts.
local Titles = { names = { 1150, 1151, 1152, 1153, 1154, 1155, 1156, 1157 } }

function Titles:OnItem(item, index)
    local name = self.names[index + 1]
    textOf(item, "Text_Title").text = name and Texts.Interface(name) or ""
end

function Titles:OnSelected(item, index, selected)
    item:GetComponent(UI.Image).color = selected and Color.New(0.95, 0.69, 0.29, 1) or Color.New(0.14, 0.25, 0.42, 1)
end

function Titles:Next() self.carousel:OnButtonClicked(1) end

function Titles:Back() self.carousel:OnButtonClicked(2) end

function GameLists.Open(panel)
    local find = function(path) return panel.transform:Find(path) end

    local titles = find("Bar/Carousel_Titles"):GetComponent(CarouselScrollView2D)
    Titles.carousel = titles
    titles:SetSelf(Titles)
    titles.onInitializeItemLua = Titles.OnItem
    titles.onItemSelectedLua = Titles.OnSelected
    titles:InitItems(#Titles.names)
    local behaviour = panel:GetComponent(AppShell.LuaBehaviour)
    behaviour:AddClick(find("Bar/Button_TitleNext").gameObject, Titles.Next, Titles)
    behaviour:AddClick(find("Bar/Button_TitleBack").gameObject, Titles.Back, Titles)
    GameLists.titles = titles

    -- The reward icon holds a second, flies along its curve to the target in 1.5 s and lights up there.
    local icon = find("EffectIcon")
    local player = icon and icon:GetComponent(EffectPlayer)
    if player then player:PlayEffect(0, 0, 0, 1.5, 1.0) end

    local bag = find("ScrollView_Bag"):GetComponent(UIWarpContent)
    bag:AddInitFunction(Bag)
    bag.onInitializeItemLua = Bag.OnItem
    bag:Init(BagSize)
    Bag.list = bag

    local chat = find("ScrollView_Chat"):GetComponent(UIDiffSizeWarpContent)
    Chat.list = chat
    Chat.lines, Chat.pending, Chat.older = {}, {}, 0
    chat:SetSelf(Chat)
    chat.onInitializeItemLua = Chat.OnItem
    chat.onLoadHistoryItemLua = Chat.LoadHistory
    chat.onHistoryAddLua = Chat.HistoryAdded
    for n = 0, ChatLines - 1 do
        local line = chatLine(n)
        Chat.lines[#Chat.lines + 1] = line
        chat:AddItem(n, Vector2.New(380, line.height))
    end

    local friends = find("ScrollView_Friends"):GetComponent(UIGroupWarpContent)
    Friends.list = friends
    Friends.behaviour = panel:GetComponent(AppShell.LuaBehaviour)
    friends:AddInitFunction(Friends)
    friends.onInitializeItemLua = Friends.OnRow
    friends:Init(Friends.counts)
    friends:ClickHeader(0)

    local pager = find("ScrollView_Pages"):GetComponent(PageScrollTool)
    Pages.pager = pager
    pager:SetSelf(Pages)
    pager.onInitBottomItemLua = Pages.OnDot
    pager.OnShowBottomItemLua = Pages.OnShowDot
    pager:InitPages(3)
    for i = 0, 2 do
        textOf(panel, "ScrollView_Pages/Viewport/Content/Page_" .. i .. "/Text_Page").text = Texts.Interface(TEXT_PAGE, i + 1)
    end
    local ring = find("ScrollView_Pages/Viewport/Content/Page_1/Ring"):GetComponent(UIRingWrapContent)
    ring.onInitializeItemLuaSelf = Ring
    ring.onInitializeItemLua = Ring.OnItem
    ring:InitItem(12)
    local row = find("ScrollView_Pages/Viewport/Content/Page_2/Row"):GetComponent(ScrollViewLayout)
    Row.layout = row
    for i = 1, Row.tiles do
        row:Create(function(tile)
            tile:SetActive(true)
            textOf(tile, "Text_Tile").text = tostring(i)
        end)
    end
    row:SetRefreshFunc(Row.Settled)
    GameLists.bag, GameLists.chat, GameLists.friends, GameLists.pager = bag, chat, friends, pager
    GameLists.ring = ring
    GameLists.chatState = Chat
end
